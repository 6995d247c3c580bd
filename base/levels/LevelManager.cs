using Engine;

namespace QuenLib;

/// <summary>
/// Chooses, loads and unloads the level; counts the saved progress (real level index, tries, level time) and
/// holds the coins earned in the level.
/// <para>Created (order -9997) it registers itself and attaches to the state machine's change callback, so it
/// handles every change before the analytics manager: on entering a state it passes the level, ends a try,
/// clears tries and time (on leaving a passing state), unloads, loads and starts a try, in that order, as the
/// level settings name the states. At its start it loads the level when the settings ask for it.</para>
/// <para>Levels run once in list order, then repeat from the loop index. Each lookup writes the theme and mirror
/// flag of the saved index's rotation into the level it returns.</para>
/// </summary>
[ExecutionOrder(-9997)]
public sealed class LevelManager : Behaviour
{
    /// <summary>Subtractions after which the loop rule gives up (the first, of the whole list, included).</summary>
    internal const int MAX_LOOP_SUBTRACTIONS = 501;

    internal const string LOOP_ERROR = "Infinite loop in LevelManager.GetLevelToLoad() fix data";

    /// <summary>Game time since start during which an unload with no level loaded does nothing.</summary>
    private const float UNLOAD_GRACE_SECONDS = 2f;

    private QGameManager? m_gameManager;
    private LevelSettings? m_settings;
    private SaveDataMainV1? m_runOnlyProgress;
    private bool m_reportedNoThemes;
    private bool m_reportedLoop;
    private int m_currentThemeIndex;
    private bool m_mirrorLevel;
    private float m_currentZombieMoney;

    /// <summary>Raised when a level becomes current, before its theme is applied.</summary>
    public event Action<GameLevel>? OnLevelLoad;

    /// <summary>Raised when the current level is unloaded, with that level (none when none was loaded).</summary>
    public event Action<GameLevel?>? OnLevelUnload;

    public GameLevel? CurrentLevel { get; private set; }

    /// <summary>The list in use; the settings' first list unless one was set before the manager was created.</summary>
    public LevelList? LevelList { get; private set; }

    /// <summary>When set, the next level to load is the alternative of the level for the saved index; cleared when a try starts.</summary>
    public bool ShouldLoadAlternativeLevel { get; set; }

    /// <summary>Level tags switched off by the game.</summary>
    public List<string> BannedTags { get; } = new();

    /// <summary>Levels passed so far (the saved level), not wrapped by the list's loop; the zero-based number of the level played.</summary>
    public int RealLevelIndex
    {
        get => Progress.Level;
        internal set => Progress.Level = value;
    }

    /// <summary>Tries of the current level, the one being played included.</summary>
    public int LevelTryAmount => Progress.LevelTryAmount;

    /// <summary>Whole seconds spent in the current level over its tries.</summary>
    public int LevelTotalTime => Progress.TotalLevelTime;

    public int LevelAmount => LevelList?.Levels?.Count ?? 0;

    /// <summary>Position in the settings' themes computed by the last lookup.</summary>
    internal int CurrentThemeIndex => m_currentThemeIndex;

    /// <summary>Mirror flag computed by the last lookup.</summary>
    internal bool MirrorLevel => m_mirrorLevel;

    private LevelSettings Settings
    {
        get
        {
            var settings = SingletonHelper.Get<LevelSettings>();
            if (settings != null)
            {
                return settings;
            }

            if (m_settings == null)
            {
                Log.Error("LevelManager: LevelSettings is not loaded; no level is loaded on any state");
                m_settings = new LevelSettings();
            }

            return m_settings;
        }
    }

    /// <summary>The save record's progress; without a save manager a record for this run only (error logged once).</summary>
    private SaveDataMainV1 Progress
    {
        get
        {
            var save = SingletonHelper.Get<SaveManager>();
            if (save != null)
            {
                return save.MainData;
            }

            if (m_runOnlyProgress == null)
            {
                Log.Error("LevelManager: no SaveManager is registered; level progress is kept for this run only");
                m_runOnlyProgress = new SaveDataMainV1();
            }

            return m_runOnlyProgress;
        }
    }

    public void SetLevelList(LevelList? levelList) => LevelList = levelList;

    /// <summary>
    /// The level of the list for an index that is not wrapped: indices past the end repeat the levels from the
    /// loop index on. The saved index's theme and mirror flag are written into the level. None when the list is
    /// missing or empty.
    /// </summary>
    public GameLevel? GetLevelForIndex(int levelIndex)
    {
        var levels = LevelList?.Levels;
        if (levels == null || levels.Count == 0)
        {
            return null;
        }

        var settings = Settings;
        GameLevel? level = levels[ListPosition(levelIndex, levels.Count, settings.LoopLevelIndex, out var guarded)];
        // Once per run: the level map looks up its indices every frame.
        if (guarded && !m_reportedLoop)
        {
            m_reportedLoop = true;
            Log.Error(LOOP_ERROR);
        }

        ComputeRotations(settings);
        if (level == null)
        {
            return null;
        }

        if (settings.OverrideThemes)
        {
            var themes = settings.Themes;
            if (themes != null && m_currentThemeIndex >= 0 && m_currentThemeIndex < themes.Count)
            {
                level.LevelTheme = themes[m_currentThemeIndex];
            }
            else if (!m_reportedNoThemes)
            {
                m_reportedNoThemes = true;
                Log.Warning($"LevelSettings overrides level themes but theme position {m_currentThemeIndex} is not in its {themes?.Count ?? 0} themes; levels keep their own theme");
            }
        }

        if (settings.OverrideMirror)
        {
            level.IsMirror = m_mirrorLevel;
        }

        return level;
    }

    /// <summary>The level for the saved index, or its alternative when one is asked for and it has one.</summary>
    public GameLevel? GetLevelToLoad()
    {
        var level = GetLevelForIndex(RealLevelIndex);
        if (ShouldLoadAlternativeLevel && level?.AlternativeLevel != null)
        {
            return level.AlternativeLevel;
        }

        return level;
    }

    public void LoadCurrentLevel() => LoadLevel(GetLevelToLoad());

    /// <summary>
    /// Raises <see cref="OnLevelUnload"/> with the current level and clears it. While no level is loaded during
    /// the first 2 seconds of game time nothing happens (the first change of state unloads nothing).
    /// </summary>
    public void UnloadLevel()
    {
        if (CurrentLevel == null && Time.TimeSinceStart < UNLOAD_GRACE_SECONDS)
        {
            return;
        }

        var level = CurrentLevel;
        OnLevelUnload?.Invoke(level);
        CurrentLevel = null;
    }

    /// <summary>Adds coins earned in the level.</summary>
    public void AddZombieMoney(float amount) => m_currentZombieMoney += amount;

    public float GetZombieMoney() => m_currentZombieMoney;

    /// <summary>The level's coins; there is one level purse, whatever the currency.</summary>
    public float GetLevelCurrencyAmount(GCurrency? currency) => m_currentZombieMoney;

    /// <summary>Multiplies the level's coins when they are above 0; there is one level purse, whatever the currency.</summary>
    public void MultiplyLevelCurrency(GCurrency? currency, float multiplier)
    {
        if (m_currentZombieMoney > 0f)
        {
            m_currentZombieMoney += (m_currentZombieMoney * multiplier) - m_currentZombieMoney;
        }
    }

    /// <summary>
    /// The list position for an unwrapped index with <paramref name="count"/> levels looping from
    /// <paramref name="loopIndex"/>. Past the end: subtract the count once, then the loop's length while the
    /// rest reaches it, and add the loop index; <paramref name="guarded"/> (for <see cref="LOOP_ERROR"/>) when that
    /// takes 501 subtractions. A loop index outside the list, or a rest still outside it after the guard, is wrapped
    /// arithmetically instead (a loop index at or past the end repeats the last level); a negative index gives
    /// the first level.
    /// </summary>
    internal static int ListPosition(int levelIndex, int count, int loopIndex, out bool guarded)
    {
        guarded = false;
        if (count == 1 || levelIndex <= 0)
        {
            return 0;
        }

        if (levelIndex < count)
        {
            return levelIndex;
        }

        long rest = (long)levelIndex - count;
        long loopLength = (long)count - loopIndex;
        var subtractions = 1;
        while (rest >= loopLength)
        {
            rest -= loopLength;
            subtractions++;
            if (subtractions >= MAX_LOOP_SUBTRACTIONS)
            {
                guarded = true;
                break;
            }
        }

        var position = rest + loopIndex;
        if (position >= 0 && position < count)
        {
            return (int)position;
        }

        var loop = Math.Clamp(loopIndex, 0, count - 1);
        return loop + (int)(((long)levelIndex - count) % (count - loop));
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        if (LevelList == null)
        {
            foreach (var list in Settings.LevelListArray)
            {
                if (list != null)
                {
                    LevelList = list;
                    break;
                }
            }
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager == null)
        {
            Log.Error("LevelManager: no QGameManager is registered; levels follow no state changes");
            return;
        }

        m_gameManager.OnStateChanged += HandleStateChanged;
    }

    protected override void OnStart()
    {
        if (Settings.LoadLevelOnStart)
        {
            LoadLevel(GetLevelToLoad());
        }
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null)
        {
            m_gameManager.OnStateChanged -= HandleStateChanged;
            m_gameManager = null;
        }
    }

    private static bool Contains(QEGameState[]? states, QEGameState state) => states != null && Array.IndexOf(states, state) >= 0;

    /// <summary>a mod b, with a modulus by 0 leaving a unchanged (sign of a, like the remainder operator).</summary>
    private static long Mod(long a, long b) => b == 0 ? a : a % b;

    /// <summary>Makes <paramref name="level"/> current, raises the load event and applies its theme; nothing when it already is current.</summary>
    private void LoadLevel(GameLevel? level)
    {
        if (level == CurrentLevel)
        {
            return;
        }

        CurrentLevel = level;
        if (level == null)
        {
            return;
        }

        OnLevelLoad?.Invoke(level);
        var theme = level.LevelTheme;
        if (theme != null)
        {
            var themes = SingletonHelper.IsSingletonSet<ThemeManager>() ? SingletonHelper.Get<ThemeManager>() : null;
            if (themes != null)
            {
                themes.SetNewTheme(theme);
            }
            else
            {
                Log.Warning($"LevelManager: no ThemeManager to apply the theme {theme.Name} of level {level.Name}");
            }
        }
    }

    /// <summary>Theme position and mirror flag of the saved index.</summary>
    private void ComputeRotations(LevelSettings settings)
    {
        long saved = RealLevelIndex;
        long themeIteration = settings.ThemeLevelIteration;
        long themeCount = settings.Themes?.Count ?? 0;
        m_currentThemeIndex = themeIteration == 0 ? 0 : (int)(Mod(saved, themeIteration * themeCount) / themeIteration);

        long mirrorIteration = settings.MirrorLevelIteration;
        m_mirrorLevel = mirrorIteration != 0 && Mod(saved, 2 * mirrorIteration) / mirrorIteration != 0;
    }

    private void HandleStateChanged(QEGameState newState, QEGameState oldState)
    {
        var settings = Settings;
        var progress = Progress;
        if (Contains(settings.IncrementLevelStates, newState))
        {
            progress.Level += 1;
        }

        if (Contains(settings.LeveEndStates, newState))
        {
            var inGame = m_gameManager!.GetTimeSinceStateEnter(QEGameState.INGAME);
            progress.TotalLevelTime += (int)Math.Round(inGame, MidpointRounding.ToEven);
        }

        if (Contains(settings.IncrementLevelStates, oldState))
        {
            progress.LevelTryAmount = 0;
            progress.TotalLevelTime = 0;
        }

        if (Contains(settings.UnloadLevelStates, newState))
        {
            UnloadLevel();
        }

        if (Contains(settings.LoadLevelStates, newState))
        {
            LoadLevel(GetLevelToLoad());
        }

        if (Contains(settings.LevelStartStates, newState))
        {
            progress.LevelTryAmount += 1;
            ShouldLoadAlternativeLevel = false;
            m_currentZombieMoney = 0f;
        }
    }
}

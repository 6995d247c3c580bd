using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The level's single registry of pawns, one set per <see cref="Team"/>, with the level's counters and crowd
/// events; it decides the outcome: GAMEOVER when a removal empties the survivor set during play, VICTORY when
/// every remaining survivor has boarded or when the departure timer runs out after the first boarding (the
/// level's coins are multiplied by the escape multiplier just before).
/// <para>Created (order -10) it registers itself, pools the equipped skin's pawns, listens to the level unload
/// and to play starting; at its start it sets the frame rate and applies the equipped pawn skin. Each frame in
/// INGAME it runs the departure timer.</para>
/// </summary>
[ExecutionOrder(-10)]
public sealed partial class CrowdManager : Behaviour
{
    /// <summary>Kills that end the first level's teaching slow motion.</summary>
    public const int FTUE_KILL_NEEDED = 1;

    /// <summary>Each set is sized for this many pawns up front.</summary>
    public const int PAWN_SET_CAPACITY = 300;

    public const int SURVIVOR_POOL_SIZE = 30;
    public const int ZOMBIE_POOL_SIZE = 520;
    public const int SHARED_POOL_SIZE = 550;

    /// <summary>Tweens and sequences the level may run at once.</summary>
    public const int TWEEN_CAPACITY = 500;
    public const int SEQUENCE_CAPACITY = 125;

    private float m_timeUntilDeparture;
    private Vector3 m_lastSurvivorPos;
    private readonly List<Pawn> m_escapedPawns = new(40);
    private RSkinItem? m_lastSkin;
    private RSkinItem? m_currentSkin;
    private QGameManager? m_gameManager;
    private LevelManager? m_levelManager;
    private SaveManager? m_saveManager;
    private bool m_warnedNoDefaultSpawn;

    /// <summary>Raised at each escape with the new <see cref="EscapedSurvivor"/>.</summary>
    public event Action<int>? OnPawnEscapedEvent;

    /// <summary>Raised at the first escape of a level, before the count rises.</summary>
    public event Action? OnFirstPawnEscaped;

    /// <summary>Raised with the new <see cref="KilledZombie"/> at each counted kill.</summary>
    public event Action<int>? OnZombieKilled;

    /// <summary>Raised by a stuck survivor that joins the survivors.</summary>
    public event Action? OnNeutralHelped;

    /// <summary>The registered instance, none outside a game scene.</summary>
    public static CrowdManager? Instance => SingletonHelper.Get<CrowdManager>();

    /// <summary>One set per team, indexed by the team value.</summary>
    public HashSet<Pawn>[] PawnSets { get; } = CreateSets();

    /// <summary>Survivors of the level, fixed at the end of the frame play starts in.</summary>
    public int TotalSurvivorInLevel { get; private set; }

    public int EscapedSurvivor { get; set; }

    public int KilledZombie { get; set; }

    public int AboutToBeEscapedSurvivor { get; set; }

    public int ZombieSpawnRoomCount { get; set; }

    public int LadderInLevel { get; set; }

    /// <summary>The survivor whose removal emptied the survivor set.</summary>
    public Pawn? LastSurvivor { get; set; }

    public Vector3 LastSurvivorPosition => m_lastSurvivorPos;

    public float TimeUntilDeparture => m_timeUntilDeparture;

    public IReadOnlyList<Pawn> EscapedPawns => m_escapedPawns;

    public List<IPawnSpawner> ZombieSpawners { get; } = new();

    /// <summary>Auto-balance difficulty of the level, -1 to 1; it scales the zombies' speed.</summary>
    public float LevelDifficulty { get; set; }

    /// <summary>The live set of a team (not a copy).</summary>
    public HashSet<Pawn> GetPawnsInTeam(Team team) => PawnSets[(int)team];

    public int GetPawnCountInTeam(Team team) => PawnSets[(int)team].Count;

    /// <summary>Adds the pawn to its current team's set (once).</summary>
    public void AddPawnInTeam(Pawn pawn) => PawnSets[(int)pawn.Team].Add(pawn);

    /// <summary>
    /// Takes the pawn out of its current team's set and applies the outcome rules, even when it was not there:
    /// the survivor set emptied in play is a game over; a zombie removed while the end-game camera is off is a
    /// kill (counted in play) and may end the closing or the teaching slow motion.
    /// </summary>
    public void RemovePawnInTeam(Pawn pawn)
    {
        var team = pawn.Team;
        var set = PawnSets[(int)team];
        set.Remove(pawn);
        var state = State;
        if (team == Team.SURVIVOR && set.Count == 0)
        {
            LastSurvivor = pawn;
            m_lastSurvivorPos = pawn.Transform.Position;
            if (state == QEGameState.INGAME)
            {
                Slowmo?.ConstantDecaySlowMo(0.3f);
                m_gameManager?.SetState(QEGameState.GAMEOVER);
            }
        }

        var camera = SingletonHelper.Get<CameraController>();
        if (team != Team.ZOMBIE || (camera != null && camera.IsEndGameCameraActive))
        {
            return;
        }

        if (state == QEGameState.INGAME)
        {
            KilledZombie++;
            OnZombieKilled?.Invoke(KilledZombie);
        }

        var slowmo = Slowmo;
        if (Dosage.RemoveEndSlowmotionIfNoMoreZombies.GetValue() && slowmo != null && slowmo.HasConstantSlowMo
            && !slowmo.IsRemovingConstantSlowMo && PawnSets[(int)Team.ZOMBIE].Count == 0 && !IsThereASpawnerRemaining())
        {
            slowmo.ConstantDecaySlowMo(0.8f);
        }

        if (KilledZombie == FTUE_KILL_NEEDED && Dosage.FTUESlowTimeToShoot.GetValue() && (camera == null || !camera.HasArrivedToEndPoint)
            && (m_levelManager?.RealLevelIndex ?? 0) == 0 && slowmo != null && slowmo.HasConstantSlowMo)
        {
            slowmo.ConstantDecaySlowMo(0.8f);
            camera?.StopLookAt();
            camera?.SetFOVMultiplier(1f, 2f);
        }
    }

    /// <summary>A survivor starts boarding.</summary>
    public void OnPawnAboutToEscape() => AboutToBeEscapedSurvivor++;

    /// <summary>
    /// A survivor boarded: counted, the departure timer restarted, and VICTORY when every survivor still in the
    /// set has boarded (boarded survivors stay in the set).
    /// </summary>
    public void OnPawnEscaped(Pawn pawn)
    {
        m_escapedPawns.Add(pawn);
        if (EscapedSurvivor == 0)
        {
            OnFirstPawnEscaped?.Invoke();
        }

        EscapedSurvivor++;
        OnPawnEscapedEvent?.Invoke(EscapedSurvivor);
        m_timeUntilDeparture = Dosage.TimeUntilHelicopterDeparture.GetValue();
        if (EscapedSurvivor >= PawnSets[(int)Team.SURVIVOR].Count && State == QEGameState.INGAME)
        {
            Win();
        }
    }

    /// <summary>A survivor reached the helipad: the departure timer starts over (it only counts after a boarding).</summary>
    public void OnPawnEnterHelipad() => m_timeUntilDeparture = Dosage.TimeUntilHelicopterDeparture.GetValue();

    public void RaiseNeutralHelped() => OnNeutralHelped?.Invoke();

    /// <summary>Whether a registered zombie spawner has pawns left to let out.</summary>
    public bool IsThereASpawnerRemaining()
    {
        foreach (var spawner in ZombieSpawners)
        {
            if (spawner != null && !spawner.HasSpawned())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The skin in use: its materials and conversion kind.</summary>
    public RSkinItem? GetCurrentSkin() => m_currentSkin;

    /// <summary>The pooled skin's template for a team; pawns are taken from its pool.</summary>
    public Pawn? GetTemplateForTeam(Team team) => m_lastSkin?.GetTemplateForTeam(team);

    /// <summary>
    /// Pools the equipped pawn skin's templates when it is not the pooled skin yet (the previous skin's pools
    /// are destroyed). Pooled copies are made with the team the template is given here.
    /// </summary>
    public void InitSkins()
    {
        var skin = EquippedPawnSkin();
        if (skin == null || skin == m_lastSkin)
        {
            return;
        }

        if (m_lastSkin != null)
        {
            DestroyPool(m_lastSkin.SurvivorTemplate);
            DestroyPool(m_lastSkin.ZombieTemplate);
            DestroyPool(m_lastSkin.TopTemplate);
            DestroyPool(m_lastSkin.BottomTemplate);
        }

        m_lastSkin = skin;
        m_currentSkin = skin;
        if (skin.SurvivorTemplate != skin.ZombieTemplate)
        {
            MakePool(skin.SurvivorTemplate, Team.SURVIVOR, SURVIVOR_POOL_SIZE);
            MakePool(skin.ZombieTemplate, Team.ZOMBIE, ZOMBIE_POOL_SIZE);
        }
        else
        {
            MakePool(skin.SurvivorTemplate, Team.SURVIVOR, SHARED_POOL_SIZE);
        }

        if (skin.TopTemplate != null)
        {
            MasterPool.RegisterObject(skin.TopTemplate, false, HALF_CORPSE_POOL_SIZE);
        }

        if (skin.BottomTemplate != null)
        {
            MasterPool.RegisterObject(skin.BottomTemplate, false, HALF_CORPSE_POOL_SIZE);
        }
    }

    /// <summary>The equipped pawn skin; the game settings' default skin while the equipped one is not a pawn skin.</summary>
    private RSkinItem? EquippedPawnSkin() =>
        m_saveManager?.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN) as RSkinItem
        ?? SingletonHelper.Get<GameSettings>()?.DefaultSkin;

    /// <summary>A newly equipped pawn skin is used for materials at once; its pools follow when play starts.</summary>
    public void OnSkinChanged(SkinCategory category, SkinItem? skin)
    {
        if (category == SkinCategory.PAWN_SKIN && skin is RSkinItem pawnSkin)
        {
            PrepareInstancing(pawnSkin);
            m_currentSkin = pawnSkin;
        }
    }

    /// <summary>
    /// Clears the level's sets and boarding state; boarded pawns (kept under the helicopter) go back to their
    /// pools when their name starts with "_" and a pool made them, else they are destroyed.
    /// </summary>
    public void Reset()
    {
        LastSurvivor = null;
        m_lastSurvivorPos = Vector3.Zero;
        foreach (var set in PawnSets)
        {
            set.Clear();
        }

        EscapedSurvivor = 0;
        AboutToBeEscapedSurvivor = 0;
        m_timeUntilDeparture = 0f;
        foreach (var pawn in m_escapedPawns)
        {
            if (!EngineObject.IsAlive(pawn))
            {
                continue;
            }

            if (pawn.SceneObject.Name.StartsWith('_') && pawn.OriginalTemplate != null)
            {
                pawn.Transform.SetParent(null);
                pawn.ReturnToPool();
            }
            else
            {
                EngineObject.Destroy(pawn.SceneObject);
            }
        }

        m_escapedPawns.Clear();
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_levelManager = SingletonHelper.Get<LevelManager>();
        m_saveManager = SingletonHelper.Get<SaveManager>();
        InitSkins();
        World.Current?.GetSystem<TweenSystem>().SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);
        Reset();
        if (m_levelManager != null)
        {
            if (!Dosage.EnableBonusLevel.GetValue())
            {
                m_levelManager.BannedTags.Add("bonus");
            }

            if (!Dosage.EnableBossLevel.GetValue())
            {
                m_levelManager.BannedTags.Add("boss");
            }

            m_levelManager.OnLevelUnload += OnLevelUnload;
        }

        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        RegisterSkinAndDifficultyStates();
        RegisterEndingStates();
        if (m_saveManager != null)
        {
            var save = m_saveManager.MainData;
            if (save.LevelIndexAtV1_9 == -1 && Dosage.EnableSkins.GetValue())
            {
                save.LevelIndexAtV1_9 = save.Level;
            }

            save.EquippedSkin.OnSkinChanged += OnSkinChanged;
        }
    }

    protected override void OnStart()
    {
        App.TargetFrameRate = Dosage.TargetFPS.GetValue();
        OnSkinChanged(SkinCategory.PAWN_SKIN, EquippedPawnSkin());
    }

    protected override void OnUpdate()
    {
        SpreadFire();
        if (State != QEGameState.INGAME || EscapedSurvivor <= 0)
        {
            return;
        }

        if (m_timeUntilDeparture > 0f)
        {
            m_timeUntilDeparture -= Time.DeltaTime;
        }
        else
        {
            Win();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_levelManager != null)
        {
            m_levelManager.OnLevelUnload -= OnLevelUnload;
        }

        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        }

        UnregisterSkinAndDifficultyStates();
        UnregisterEndingStates();

        if (m_saveManager != null)
        {
            m_saveManager.MainData.EquippedSkin.OnSkinChanged -= OnSkinChanged;
        }
    }

    private QEGameState State => m_gameManager?.State ?? QEGameState.LOADING;

    private static SlowmoManager? Slowmo => SingletonHelper.Get<SlowmoManager>();

    /// <summary>Multiplies the level's coins by the escape multiplier (1 + 0.2 per escaped survivor by default), then sets VICTORY.</summary>
    private void Win()
    {
        m_levelManager?.MultiplyLevelCurrency(SingletonHelper.Get<GameSettings>()?.ZombieCurrency, (Dosage.MultiplierPerCitizen.GetValue() * EscapedSurvivor) + 1f);
        m_gameManager?.SetState(QEGameState.VICTORY);
    }

    private void OnLaunchGame(QEGameState newState, QEGameState oldState)
    {
        KilledZombie = 0;
        InitSkins();
        ComputeDifficulty();

        // After every enter callback of this change, so the spawn houses have set their counts.
        this.InvokeEndOfFrame(CountSurvivorsInLevel);
    }

    private void CountSurvivorsInLevel()
    {
        var total = PawnSets[(int)Team.STUCK_SURVIVOR].Count;
        var house = SpawnZone.DefaultSpawn;
        if (house != null && EngineObject.IsAlive(house))
        {
            total += house.PawnNumber;
        }
        else if (!m_warnedNoDefaultSpawn)
        {
            m_warnedNoDefaultSpawn = true;
            Log.Warning("CrowdManager: the level has no default survivor house; its survivors are not counted in TotalSurvivorInLevel");
        }

        TotalSurvivorInLevel = total;
    }

    private void OnLevelUnload(GameLevel? level)
    {
        ZombieSpawnRoomCount = 0;
        LadderInLevel = 0;
        ZombieSpawners.Clear();
        Reset();
    }

    private static void MakePool(Pawn? template, Team team, int quantity)
    {
        if (template == null)
        {
            return;
        }

        var authored = template.Team;
        template.Team = team;
        MasterPool.RegisterObject(template, false, quantity);
        foreach (var pooled in MasterPool.GetAllObjectsInPool(template))
        {
            ((Pawn)pooled).OriginalTemplate = template;
        }

        template.Team = authored;
    }

    private static void DestroyPool(EngineObject? template)
    {
        if (template != null)
        {
            MasterPool.DestroyPool(template);
        }
    }

    private static HashSet<Pawn>[] CreateSets()
    {
        var sets = new HashSet<Pawn>[Enum.GetValues<Team>().Length];
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i] = new HashSet<Pawn>();
            sets[i].SetCapacity(PAWN_SET_CAPACITY);
        }

        return sets;
    }
}

/*
 * Lists the languages of I18n as buttons and keeps the choice in Preferences, saved at once on
 * each click. OnCheatGUI runs on every GUI pass, so its label texts are cached and rebuilt only
 * when the language or the list they were made from changes.
 */
using Engine;

namespace QuenLib;

/// <summary>
/// Debug panel "Language": shows the language in use and stores or clears the player's language override.
/// The table is read once at launch, so a change applies after the next start.
/// </summary>
public sealed class I18nCheat : ICheatUI
{
    private readonly List<string> m_setLabels = new();
    private readonly List<string> m_setLabelsChosen = new();
    private IReadOnlyList<string>? m_labelsFor;
    private string? m_currentFor;
    private string m_currentLabel = string.Empty;
    /// <summary>
    /// Set by a click on either kind of button and not cleared again, so the notice stays for the
    /// life of the panel.
    /// </summary>
    private bool m_needReboot;

    public string GetUIName() => "Language";

    public void OnCheatGUI()
    {
        GuiLayout.Label(CurrentLabel(I18n.CurrentLang));
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Override Language:");
        if (Preferences.HasKey(I18n.OVERRIDE_LANG_KEY) && GuiLayout.Button("Reset override"))
        {
            Preferences.DeleteKey(I18n.OVERRIDE_LANG_KEY);
            Preferences.Save();
            m_needReboot = true;
        }

        GuiLayout.EndHorizontal();

        var languages = I18n.SupportedLanguages;
        BuildLabels(languages);
        // Read after the reset button, so a reset drops the mark in the same pass; with no
        // override, null leaves the buttons unmarked.
        var chosen = Preferences.HasKey(I18n.OVERRIDE_LANG_KEY) ? Preferences.GetString(I18n.OVERRIDE_LANG_KEY) : null;
        for (var i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            // Both label lists run parallel to languages, so BuildLabels must come first. With
            // "de" stored, its button reads "> Set de", the others "Set ...".
            var label = language == chosen ? m_setLabelsChosen[i] : m_setLabels[i];
            if (GuiLayout.Button(label))
            {
                Preferences.SetString(I18n.OVERRIDE_LANG_KEY, language);
                Preferences.Save();
                m_needReboot = true;
            }
        }

        if (m_needReboot)
        {
            GuiLayout.Label("Change will be applied after reboot!");
        }
    }

    private string CurrentLabel(string language)
    {
        if (language != m_currentFor)
        {
            m_currentFor = language;
            m_currentLabel = "Current Language: " + language;
        }

        return m_currentLabel;
    }

    /// <summary>The button texts, made once for the table's languages.</summary>
    private void BuildLabels(IReadOnlyList<string> languages)
    {
        // The first call finds m_labelsFor null and builds; later a different list object or a
        // changed count forces a rebuild.
        if (ReferenceEquals(languages, m_labelsFor) && m_setLabels.Count == languages.Count)
        {
            return;
        }

        m_labelsFor = languages;
        m_setLabels.Clear();
        m_setLabelsChosen.Clear();
        for (var i = 0; i < languages.Count; i++)
        {
            m_setLabels.Add("Set " + languages[i]);
            m_setLabelsChosen.Add("> Set " + languages[i]);
        }
    }
}

using System.Text.RegularExpressions;
using Engine;

namespace QuenLib;

/// <summary>
/// Shows a source text with its translation tags (<c>&lt;i18n="key"&gt;</c>) replaced by their
/// <see cref="I18n"/> texts, in the <see cref="ITextComponent"/> of the same object, else its UI
/// <see cref="Engine.Text"/>. Translates when
/// enabled and whenever <see cref="Text"/> is set; a later language change is not followed.
/// </summary>
public sealed partial class TranslateText : Behaviour
{
    /// <summary>The display written to; taken from this object when the component is enabled.</summary>
    [NonSerialized]
    public ITextComponent? textComponent;

    [Authored]
    private string? m_text;

    private static Regex s_regex => TagRegex();

    /// <summary>The source text with translation tags; setting it shows its translation at once.</summary>
    public string? Text
    {
        get => m_text;
        set
        {
            m_text = value;
            Refresh(false);
        }
    }

    /// <summary>The tag that stands for <paramref name="key"/> in a source text.</summary>
    public static string GetI18nKey(string key) => "<i18n=\"" + key + "\">";

    /// <summary>Shows the translated text; with <paramref name="refreshMesh"/> the display rebuilds its mesh now.</summary>
    public void Refresh(bool refreshMesh)
    {
        if (textComponent == null)
        {
            return;
        }

        textComponent.Text = Translate(m_text);
        if (refreshMesh)
        {
            textComponent.RebuildMesh();
        }
    }

    /// <summary>A source text with every tag replaced by its translation ("" for none).</summary>
    public static string Translate(string? source) =>
        string.IsNullOrEmpty(source) ? string.Empty : s_regex.Replace(source, static m => I18n.GetString(m.Groups["key"].Value));

    protected override void OnEnable()
    {
        textComponent = GetComponent<ITextComponent>() ?? (GetComponent<Text>() is { } text ? new UiTextDisplay(text) : null);
        Refresh(false);
    }

    /// <summary>The engine's UI text as a display; it rebuilds its mesh at the next draw.</summary>
    private sealed class UiTextDisplay : ITextComponent
    {
        private readonly Text m_text;

        public UiTextDisplay(Text text) => m_text = text;

        public string Text
        {
            get => m_text.Value;
            set => m_text.Value = value;
        }

        public void RebuildMesh() => m_text.SetAllDirty();
    }

    [GeneratedRegex("<i18n=\"(?<key>\\w+)\">", RegexOptions.CultureInvariant)]
    private static partial Regex TagRegex();
}

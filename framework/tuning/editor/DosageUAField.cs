using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// Immediate-mode editors for tunable values (layout GUI, inside the caller's row): text, numbers, bools,
/// vectors, colours and ranges of them, chosen by the value type's name. The number fields share one edit
/// text, which assumes one focused field at a time. Main thread, inside GUI passes only.
/// </summary>
public static class DosageUAField
{
    private static readonly Regex intRestrict = new(@"[^0-9\-]+", RegexOptions.CultureInvariant);
    private static readonly Regex floatRestrict = new(@"[^0-9\-\.]+", RegexOptions.CultureInvariant);
    private static readonly Regex intCleaner = new(@"^(?:\-)?[0-9]+", RegexOptions.CultureInvariant);
    private static readonly Regex floatCleaner = new(@"^(?:\-)?[0-9]+(?:\.[0-9]+)?", RegexOptions.CultureInvariant);
    private static readonly Color s_trueTint = new(0.4f, 1f, 0.4f, 1f);
    private static readonly Color s_falseTint = new(1f, 0.4f, 0.4f, 1f);

    private static GuiStyle? centeredLabel;
    private static GuiStyle? miniLabel;
    private static GuiStyle? plainBox;
    private static Texture2D? hueTexture;
    private static Texture2D? valueTexture;
    private static GuiStyle? hueSlider;
    private static GuiStyle? valueSlider;
    private static int currentFocused;
    private static int gainingFocus;
    private static string currentFieldText = string.Empty;

    /// <summary>
    /// Draws an editor for a boxed value and returns the edited value boxed as the same type; a value of a type
    /// without an editor comes back unchanged and nothing is drawn.
    /// </summary>
    public static object? DrawValueField(object? value)
    {
        if (value == null)
        {
            return null;
        }

        MakeResources();
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Ranged<>))
        {
            var min = type.GetField(nameof(Ranged<int>.min))!;
            var max = type.GetField(nameof(Ranged<int>.max))!;
            min.SetValue(value, DrawValueField(min.GetValue(value)));
            GuiLayout.Label("➔", centeredLabel, GuiLayout.Width(20f));
            max.SetValue(value, DrawValueField(max.GetValue(value)));
            return value;
        }

        if (!TypeHelper.typeToString.TryGetValue(type, out var name))
        {
            return value;
        }

        switch (name)
        {
            case "string":
                return GuiLayout.TextField((string)value);
            case "int":
                return IntField((int)value);
            case "float":
                return FloatField((float)value);
            case "bool":
            {
                var flag = (bool)value;
                var background = Gui.BackgroundColor;
                Gui.BackgroundColor = flag ? s_trueTint : s_falseTint;
                if (GuiLayout.Button(flag ? "True" : "False"))
                {
                    flag = !flag;
                }

                Gui.BackgroundColor = background;
                return flag;
            }

            case "Vector2":
            {
                var v = (Vector2)value;
                GuiLayout.Label("X", GuiLayout.Width(10f));
                v.X = FloatField(v.X);
                GuiLayout.Label("Y", GuiLayout.Width(10f));
                v.Y = FloatField(v.Y);
                return v;
            }

            case "Vector3":
            {
                var v = (Vector3)value;
                GuiLayout.Label("X", GuiLayout.Width(10f));
                v.X = FloatField(v.X);
                GuiLayout.Label("Y", GuiLayout.Width(10f));
                v.Y = FloatField(v.Y);
                GuiLayout.Label("Z", GuiLayout.Width(10f));
                v.Z = FloatField(v.Z);
                return v;
            }

            case "Color":
                return ColorField((Color)value);
            default:
                return value;
        }
    }

    /// <summary>A text field for a float: typed text keeps digits, "-" and "."; the number read from its start is returned.</summary>
    public static float FloatField(float value, params GuiLayoutOption[] options) =>
        NumberField("FloatField", value, FloatText, floatRestrict, ForceParseFloat, options);

    /// <summary>A text field for an int: typed text keeps digits and "-"; the number read from its start is returned.</summary>
    public static int IntField(int value, params GuiLayoutOption[] options) =>
        NumberField("IntField", value, IntText, intRestrict, ForceParseInt, options);

    /// <summary>The number at the start of <paramref name="newValue"/>, or <paramref name="value"/> when there is none.</summary>
    internal static float ForceParseFloat(float value, string newValue)
    {
        var match = floatCleaner.Match(newValue);
        if (!match.Success)
        {
            return value;
        }

        return float.TryParse(match.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var parsed) ? parsed : value;
    }

    internal static int ForceParseInt(int value, string newValue)
    {
        var match = intCleaner.Match(newValue);
        if (!match.Success)
        {
            return value;
        }

        return int.TryParse(match.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : value;
    }

    /// <summary>
    /// The float's shortest round-trip text without an exponent (1E-05 reads 0.00001), so that the edit text
    /// reads back as the same number.
    /// </summary>
    internal static string FloatText(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E');
        if (e < 0)
        {
            return text;
        }

        var negative = text[0] == '-';
        var mantissa = text[(negative ? 1 : 0)..e];
        var exponent = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        var position = (point < 0 ? mantissa.Length : point) + exponent;
        string plain;
        if (position <= 0)
        {
            plain = "0." + new string('0', -position) + digits;
        }
        else if (position >= digits.Length)
        {
            plain = digits + new string('0', position - digits.Length);
        }
        else
        {
            plain = digits[..position] + "." + digits[position..];
        }

        return negative ? "-" + plain : plain;
    }

    /// <summary>A new world starts with fresh styles (its own skin) and no field in focus.</summary>
    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetForNewRun()
    {
        centeredLabel = miniLabel = plainBox = hueSlider = valueSlider = null;
        hueTexture = valueTexture = null;
        currentFocused = gainingFocus = 0;
        currentFieldText = string.Empty;
    }

    /// <summary>
    /// A swatch and hue, saturation and value sliders. The colour comes back unchanged until a slider moves;
    /// then it is the colour of the three values with alpha 1.
    /// </summary>
    private static Color ColorField(Color color)
    {
        Color.RGBToHSV(color, out var h, out var s, out var v);
        var tint = Gui.Color;
        Gui.Color = color;
        GuiLayout.Box(string.Empty, plainBox, GuiLayout.Width(65f), GuiLayout.Height(65f));
        Gui.Color = Color.White;
        GuiLayout.BeginVertical();
        var newH = SliderRow("H", h, hueSlider);
        GuiLayout.Space(10f);
        var newS = SliderRow("S", s, null);
        GuiLayout.Space(10f);
        var newV = SliderRow("V", v, valueSlider);
        GuiLayout.EndVertical();
        Gui.Color = tint;
        if (newH.Equals(h) && newS.Equals(s) && newV.Equals(v))
        {
            return color;
        }

        return Color.HSVToRGB(newH, newS, newV);
    }

    private static float SliderRow(string label, float value, GuiStyle? slider)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(label, miniLabel, GuiLayout.Width(10f), GuiLayout.Height(15f));
        value = GuiLayout.HorizontalSlider(value, 0f, 1f, slider, null);
        GuiLayout.EndHorizontal();
        return value;
    }

    /// <summary>
    /// The shared number field: reserves a control id (the text field drawn next gets the one after it); while that
    /// text field has keyboard focus it edits the shared text, taken from the value when the focus arrives, and
    /// returns the number read from it; otherwise it shows the value and returns it unchanged.
    /// </summary>
    private static T NumberField<T>(string hint, T value, Func<T, string> text, Regex restrict, Func<T, string, T> parse, GuiLayoutOption[] options)
    {
        var id = Gui.GetControlId(hint, FocusType.Keyboard);
        if (id == -1)
        {
            return value;
        }

        var fieldId = id + 1;
        var focus = Gui.KeyboardControl;
        if (focus != currentFocused)
        {
            currentFocused = focus;
            gainingFocus = focus;
        }

        if (gainingFocus == fieldId)
        {
            gainingFocus = 0;
            currentFieldText = text(value);
        }

        if (focus == fieldId)
        {
            currentFieldText = restrict.Replace(GuiLayout.TextField(currentFieldText, options), string.Empty);
            return parse(value, currentFieldText);
        }

        GuiLayout.TextField(text(value), options);
        return value;
    }

    private static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void MakeResources()
    {
        if (centeredLabel != null)
        {
            return;
        }

        var skin = Gui.Skin;
        centeredLabel = new GuiStyle(skin.label) { name = "centeredLabel", alignment = TextAnchor.MiddleCenter };
        miniLabel = new GuiStyle(skin.label)
        {
            name = "miniLabel",
            alignment = TextAnchor.UpperCenter,
            fontSize = 10,
            margin = new RectOffset(2, 2, 2, 2),
        };
        plainBox = new GuiStyle(skin.box) { name = "plainBox" };
        plainBox.normal = new GuiStyleState(Color.White, plainBox.normal.textColor);
        hueTexture = new Texture2D(256, 1) { Name = "hueTexture" };
        valueTexture = new Texture2D(256, 1) { Name = "valueTexture" };
        for (var i = 0; i < 256; i++)
        {
            hueTexture.SetPixel(i, 0, (Color32)Color.HSVToRGB(i / 255f, 1f, 1f));
            var grey = i / 255f;
            valueTexture.SetPixel(i, 0, (Color32)new Color(grey, grey, grey, 1f));
        }

        hueTexture.Apply();
        valueTexture.Apply();
        hueSlider = SliderWith(skin.horizontalSlider, hueTexture, "hueSlider");
        valueSlider = SliderWith(skin.horizontalSlider, valueTexture, "valueSlider");
    }

    private static GuiStyle SliderWith(GuiStyle slider, Texture2D texture, string name)
    {
        var style = new GuiStyle(slider) { name = name };
        style.normal = new GuiStyleState(Color.White, style.normal.textColor) { image = texture };
        return style;
    }
}

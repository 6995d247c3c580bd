using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// Draws one tunable's snapshot in the tuning editor (layout GUI): a header with a revert button while it is
/// dirty, the interpolate toggle of a Function, and a row per entry with remove and insert buttons, the tick
/// (Function) and the value editor. Value, tick and flag edits act live; inserted and removed entries change
/// the snapshot only, after the rows are drawn.
/// </summary>
public static class DosedValueDrawerUA
{
    private static readonly Color s_removeTint = new(1f, 0.35f, 0.35f, 1f);
    private static readonly Color s_insertTint = new(0.35f, 1f, 0.35f, 1f);
    private static readonly Color s_tickTint = new(0.7f, 0.85f, 1f, 1f);
    private static readonly Rect s_offScreen = new(10000f, 10000f, 0f, 0f);

    private static GuiStyle? valueNameStyle;

    public static void DrawValue(DosedValueSnapshot value)
    {
        ArgumentNullException.ThrowIfNull(value);
        MakeResources();
        GuiLayout.BeginHorizontal();
        if (value.IsDirty())
        {
            if (GuiLayout.Button("↩", GuiLayout.Width(20f), GuiLayout.Height(15f)))
            {
                Gui.FocusControl(null);
                value.Revert();
            }

            GuiLayout.Label(value.name, valueNameStyle);
            GuiLayout.Space(23f);
        }
        else
        {
            // Keeps the control ids of the fields below the same whether or not the revert button shows.
            Gui.Button(s_offScreen, string.Empty);
            GuiLayout.Label(value.name, valueNameStyle);
        }

        GuiLayout.EndHorizontal();

        var kind = value.GetDosedValueType();
        if (kind == DosedValueType.Function)
        {
            value.SetInterpolate(GuiLayout.Toggle(value.GetInterpolate(), "Interpolate"));
        }

        if (kind == DosedValueType.Single)
        {
            GuiLayout.BeginHorizontal();
            value.SetValue(0, DosageUAField.DrawValueField(value.GetValue(0)));
            GuiLayout.EndHorizontal();
            return;
        }

        var count = value.GetValueCount();
        var remove = -1;
        var insert = -1;
        for (var i = 0; i < count; i++)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Space(4f);
            var background = Gui.BackgroundColor;
            if (count > 1)
            {
                Gui.BackgroundColor = s_removeTint;
                if (GuiLayout.Button("✖", GuiLayout.Width(20f)))
                {
                    remove = i;
                }
            }
            else
            {
                GuiLayout.Space(24f);
            }

            Gui.BackgroundColor = s_insertTint;
            if (GuiLayout.Button("✚", GuiLayout.Width(20f)))
            {
                insert = i;
            }

            if (kind == DosedValueType.Function)
            {
                Gui.BackgroundColor = s_tickTint;
                value.SetTick(i, DosageUAField.FloatField(value.GetTick(i), GuiLayout.Width(50f)));
            }

            Gui.BackgroundColor = background;
            value.SetValue(i, DosageUAField.DrawValueField(value.GetValue(i)));
            GuiLayout.EndHorizontal();
        }

        GuiLayout.BeginHorizontal();
        GuiLayout.Space(28f);
        var rowBackground = Gui.BackgroundColor;
        Gui.BackgroundColor = s_insertTint;
        if (GuiLayout.Button("✚", GuiLayout.Width(20f)))
        {
            insert = count;
        }

        Gui.BackgroundColor = rowBackground;
        var enabled = Gui.Enabled;
        Gui.Enabled = false;
        if (kind == DosedValueType.Function)
        {
            GuiLayout.TextField(string.Empty, GuiLayout.Width(50f));
        }

        GuiLayout.TextField(string.Empty);
        Gui.Enabled = enabled;
        GuiLayout.EndHorizontal();

        if (remove >= 0)
        {
            value.RemoveValue(remove);
        }

        if (insert >= 0)
        {
            value.AddValue(insert);
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetForNewRun() => valueNameStyle = null;

    private static void MakeResources()
    {
        valueNameStyle ??= new GuiStyle(Gui.Skin.label)
        {
            name = "valueNameStyle",
            fontStyle = FontStyle.Bold,
            alignment = TextAnchor.UpperCenter,
            fontSize = 10,
        };
    }
}

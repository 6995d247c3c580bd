namespace QuenLib;

/// <summary>The game-state definitions, one per <see cref="QEGameState"/>, indexed by the state's value.</summary>
public sealed class QGameSettings : SettingsAssetSingleton<QGameSettings>
{
    [EnumNamedArray(typeof(QEGameState))]
    public QGameStateDefinition[] StateDefinitions = CreateDefinitions();

    private static QGameStateDefinition[] CreateDefinitions()
    {
        var definitions = new QGameStateDefinition[Enum.GetValues<QEGameState>().Length];
        for (var i = 0; i < definitions.Length; i++)
        {
            definitions[i] = new QGameStateDefinition();
        }

        return definitions;
    }
}

using Engine;

namespace QuenLib;

/// <summary>The icons of a level-map slot for a level of one tag.</summary>
public sealed class LevelMapTagSettings
{
    public Sprite? IconTodo;

    public Sprite? IconInProgress;

    public Sprite? IconFinished;
}

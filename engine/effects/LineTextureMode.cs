namespace Engine;

public enum LineTextureMode
{
    /// <summary>The texture spans the whole line once (times the tiling).</summary>
    Stretch,

    /// <summary>The texture repeats every world unit of length (times the tiling).</summary>
    Tile,

    /// <summary>The texture repeats once per segment.</summary>
    RepeatPerSegment,
}

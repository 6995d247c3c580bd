namespace Engine.Sdk;

public enum BannerSize
{
    /// <summary>The standard 320 x 50 strip.</summary>
    Banner,
    Large,
    Rectangle,
    Leaderboard,
    Adaptive,
}

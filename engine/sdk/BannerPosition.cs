/*
 * Picks the banner strip's edge; Bottom is the zero default.
 */
namespace Engine.Sdk;

public enum BannerPosition
{
    Bottom,
    Top,
}

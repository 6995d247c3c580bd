/*
 * Separates the two full-screen types from banners; names prefix recorded events.
 */
namespace Engine.Sdk;

public enum AdType
{
    Interstitial,
    Rewarded,
    Banner,
}

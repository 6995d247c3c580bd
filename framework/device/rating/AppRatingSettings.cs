using Engine;
using Korvalet.Internal.Settings;

namespace Korvalet.Internal.Rating;

/// <summary>The application's identity in the platform store (resource "AppRatingSettings").</summary>
public sealed class AppRatingSettings : PackageSettings<AppRatingSettings>
{
    public const string DEFAULT_APPLICATION_IDENTIFIER = "com.rampart.game";

    public const string DEFAULT_STORE_HOST = "store.example.com";

    /// <summary>The application identifier the store knows the game by.</summary>
    public string applicationIdentifier = DEFAULT_APPLICATION_IDENTIFIER;

    /// <summary>Web host of the store's application pages.</summary>
    public string storeHost = DEFAULT_STORE_HOST;

    /// <summary>The game's id in the other platform's store; none until the game is published there. Not read at run time.</summary>
    public string? iOSAppStoreID;

    private static AppRatingSettings? defaults;
    private static bool resetRegistered;

    /// <summary>The asset, or the default values when the resources have none (warned once per run).</summary>
    public static AppRatingSettings GetOrDefault()
    {
        var asset = Get();
        if (asset != null)
        {
            return asset;
        }

        if (defaults == null)
        {
            if (!resetRegistered)
            {
                resetRegistered = true;
                StaticStateReset.Register(static () => defaults = null);
            }

            Log.Warning($"{TYPE_STRING} was not found in the resources; using the default settings");
            defaults = new AppRatingSettings();
        }

        return defaults;
    }

    /// <summary>The application identifier, or the default one (logged) when the setting is empty.</summary>
    public string ValidApplicationIdentifier()
    {
        if (!string.IsNullOrWhiteSpace(applicationIdentifier))
        {
            return applicationIdentifier;
        }

        Log.Error($"{TYPE_STRING}: \"applicationIdentifier\" is empty; using '{DEFAULT_APPLICATION_IDENTIFIER}'");
        return DEFAULT_APPLICATION_IDENTIFIER;
    }

    /// <summary>The store host, or the default one (logged) when the setting is not a plain host name.</summary>
    public string ValidStoreHost()
    {
        if (!string.IsNullOrEmpty(storeHost) && Uri.CheckHostName(storeHost) == UriHostNameType.Dns)
        {
            return storeHost;
        }

        Log.Error($"{TYPE_STRING}: \"storeHost\" '{storeHost}' is not a host name; using '{DEFAULT_STORE_HOST}'");
        return DEFAULT_STORE_HOST;
    }
}

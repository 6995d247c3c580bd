namespace Engine.Sdk;

/// <summary>The current world's SDK stand-ins.</summary>
public static class Sdk
{
    public static PublisherSdk Publisher => SdkServices.Current.Publisher;

    public static AnalyticsSdk Analytics => SdkServices.Current.Analytics;

    public static SocialSdk Social => SdkServices.Current.Social;

    /// <summary>Remote variables of the publisher's generated class "KVB" (and the overrides file), see <see cref="RemoteVariables"/>.</summary>
    public static RemoteVariableSet RemoteVariables(string className = Engine.Sdk.RemoteVariables.DefaultClassName) =>
        Publisher.ReadRemoteVariables(className);
}

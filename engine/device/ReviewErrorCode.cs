namespace Engine.Device;

/// <summary>Error codes of the in-app review service.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    StoreNotFound = -1,
    InvalidRequest = -2,
    InternalError = -100,
}

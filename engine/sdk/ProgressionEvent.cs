/*
 * Keeps one progression call's data, as PublisherSdk.ProgressionEvent stores it.
 */
namespace Engine.Sdk;

public sealed record ProgressionEvent(ProgressionStatus Status, string Progression, int Score);

/*
 * Selects which handler callback a queued event is delivered through.
 */
namespace Engine;

internal enum CrowdEventKind
{
    ContactEnter,
    ContactExit,
    RangeEnter,
    RangeExit,
}

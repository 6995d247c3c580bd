/// <summary>
/// How a pawn's model is animated. AUTO and FORCE_ON use the cheap instanced clip player (AUTO lets the steering
/// pick run and idle clips, FORCE_ON holds a scripted clip); FORCE_OFF poses the rig through the full animator.
/// </summary>
public enum InstancingMode
{
    AUTO = 0,
    FORCE_ON = 1,
    FORCE_OFF = 2,
}

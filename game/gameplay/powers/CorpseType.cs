/// <summary>How a cut pawn's bones split between its halves.</summary>
public enum CorpseType
{
    BIPED = 0,
    DINO = 1,
}

/// <summary>How a survivor becomes a zombie: COLOR keeps the model and changes its material, REPLACE swaps in a zombie model.</summary>
public enum SkinConversionType
{
    COLOR = 0,
    REPLACE = 1,
}

/*
 * Weight and slant choices; TextMeshFont scales non-bold advances by 0.95.
 */
namespace Engine;

public enum TextMeshFontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

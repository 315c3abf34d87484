namespace Kagemi.Engine;

/// <summary>
/// One character of a glyph atlas, in pixels of the atlas's base size: the cell of its picture in
/// the atlas (padding included), where that cell's top-left goes relative to the pen on the
/// baseline (y down), and how far the pen moves. Blank characters have an empty cell.
/// </summary>
internal readonly record struct AtlasGlyph(float SrcX, float SrcY, float SrcW, float SrcH, float Left, float Top, float AdvanceX)
{
    public bool IsBlank => SrcW <= 0 || SrcH <= 0;
}

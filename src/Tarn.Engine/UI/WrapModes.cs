namespace Tarn.Engine.UI;

/// <summary>Whether lines wrap at the rectangle's width or run past it.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>Whether lines below the rectangle's bottom are dropped or drawn.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>How a <see cref="Velk.UIAdaptive"/> element follows the display cut-out.</summary>
public enum EAdaptiveType
{
    None = 0,
    FullBackground = 1,
    Top = 2,
    Botton = 3,
    Center = 4,
    Top100 = 5,
}

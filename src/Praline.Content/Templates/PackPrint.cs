namespace Praline.Content.Templates;

/// <summary>What is printed on a pack's front round the picture of its chocolate.</summary>
public enum PackPrint
{
    /// <summary>A gold wave at the foot and a gold seal at the top.</summary>
    Wave,

    /// <summary>Polka dots in a lighter shade.</summary>
    Dots,

    /// <summary>Diagonal stripes in a lighter shade.</summary>
    Stripes,

    /// <summary>Scattered little gold stars.</summary>
    Stars,
}

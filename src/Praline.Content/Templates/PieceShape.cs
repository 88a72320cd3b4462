namespace Praline.Content.Templates;

/// <summary>The shape of the chocolate pieces a pack pours (each fits the box collider a poured piece gets).</summary>
public enum PieceShape
{
    /// <summary>Flat square chunks broken from a bar.</summary>
    Squares,

    /// <summary>Thin round wafers.</summary>
    Discs,

    /// <summary>Thick round buttons with a dimple in the top.</summary>
    Buttons,

    /// <summary>Small drops, flat underneath and coming to a soft point.</summary>
    Callets,
}

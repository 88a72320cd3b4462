namespace Praline.Game.Collection;

/// <summary>One finished treat in the collection.</summary>
/// <param name="Id">Grows by one with every treat kept; names the entry's picture files.</param>
/// <param name="Pattern">The stage pattern the treat was made in (its plan's <c>patternName</c>).</param>
/// <param name="MadeAt">When the treat was finished, in UTC.</param>
/// <param name="PlayThrough">The play-through number (the stage number the start screen showed).</param>
/// <param name="Coverage">The share of the treat's topping points that hold a topping, 0..1.</param>
/// <param name="HasPicture">True when the photograph and its thumbnail are kept; false for treats made where nothing is drawn.</param>
/// <param name="Note">Why there is no picture, or null.</param>
public sealed record CollectionEntry(int Id, string Pattern, DateTimeOffset MadeAt, int PlayThrough, float Coverage, bool HasPicture, string? Note = null);

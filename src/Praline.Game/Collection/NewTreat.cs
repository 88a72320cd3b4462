namespace Praline.Game.Collection;

/// <summary>What is known of a treat when it is finished, before the collection gives it an id.</summary>
/// <param name="Pattern">The stage pattern's name.</param>
/// <param name="MadeAt">When it was finished.</param>
/// <param name="PlayThrough">The play-through number.</param>
/// <param name="Coverage">The share of topping points covered, 0..1.</param>
public readonly record struct NewTreat(string Pattern, DateTimeOffset MadeAt, int PlayThrough, float Coverage);

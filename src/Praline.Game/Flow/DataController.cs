using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Storage;

namespace Praline.Game.Flow;

/// <summary>
/// The game's only persistent state: the index of the current stage pattern, kept in the settings store
/// so that the next start continues with the next pattern.
/// </summary>
public sealed class DataController : Component
{
    /// <summary>The settings key of the stored stage index.</summary>
    public const string StageIndexKey = "StageIndex_Local";


    // Used only when the host has not opened a settings store: the game still cycles through its
    // patterns for this run, it just cannot remember them.
    private int unsavedStageIndex;
    private bool warnedNoStore;

    /// <summary>The single data controller of the scene.</summary>
    public static DataController? Instance => SingleInstance.Get<DataController>();

    /// <summary>The stored stage index; 0 when it was never written.</summary>
    public int StageIndex_Local
    {
        get => SettingsStore.Current is { } store ? store.GetInt(StageIndexKey, 0) : unsavedStageIndex;
        set
        {
            if (SettingsStore.Current is { } store)
            {
                store.SetInt(StageIndexKey, value);
                return;
            }

            if (!warnedNoStore)
            {
                warnedNoStore = true;
                Log.Warning("No settings store is open: the stage index is kept for this run only.");
            }

            unsavedStageIndex = value;
        }
    }

    /// <summary>The stage number counted from 1 (the largest index shows as the largest number, never a negative one).</summary>
    public int StageIndexForUser => StageIndex_Local is var i && i == int.MaxValue ? i : i + 1;

    /// <summary>
    /// After a clear: the next index, +1. The pattern is chosen by the remainder by
    /// <paramref name="patternCount"/>, so the count is never wrapped, except from the largest
    /// index, which goes on to its next pattern's small index instead of overflowing.
    /// </summary>
    public void AdvanceStageIndex(int patternCount)
    {
        var i = StageIndex_Local;
        if (i == int.MaxValue || i < 0)
        {
            i = patternCount > 0 ? StageManager.PatternIndex(i, patternCount) : -1;
        }

        StageIndex_Local = i + 1;
    }
}

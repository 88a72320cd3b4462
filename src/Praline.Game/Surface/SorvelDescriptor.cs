using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;

namespace Sorvel;

/// <summary>
/// The grid of a liquid surface: its resolution and which samples never move. A data asset shared
/// by every surface that points at it.
/// </summary>
/// <remarks>
/// Surfaces keep a reference to <see cref="FixedGridRef"/>, so flag changes reach them at their next
/// step; a resolution change builds a new array, which a surface only picks up when it initialises
/// again. Deliberately not [Serializable]: cloning a surface must share its descriptor, not copy it.
/// </remarks>
public sealed partial class SorvelDescriptor : DataAsset
{
    /// <summary>Number of samples along local x.</summary>
    public int ResolutionX = 50;

    /// <summary>Number of samples along local z.</summary>
    public int ResolutionZ = 50;

    /// <summary>Colour of a free sample in design tools; nothing at play time reads it.</summary>
    public Color defaultColor = Color.White;

    /// <summary>Colour of a fixed sample in design tools; nothing at play time reads it.</summary>
    public Color fixedColor = Color.Black;

    private bool[]? fixedGrid;

    private int _maxResolution = 256;
    private bool _isInitialized;
    private int oldResolutionX;
    private int oldResolutionZ;

    /// <summary>Upper bound for each resolution, enforced by <see cref="SetResolution"/>.</summary>
    public int MaxResolution => _maxResolution;

    /// <summary>True once the asset has been enabled.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>
    /// The fixed flags themselves (not a copy): sample (x, z) at x + z × <see cref="ResolutionX"/>.
    /// None until the asset is first enabled.
    /// </summary>
    public bool[]? FixedGridRef => fixedGrid;

    /// <summary>Sets the fixed flag of sample (x, z); outside the grid nothing is stored.</summary>
    public void SetFixed(int x, int z, bool isFixed)
    {
        if (x >= 0 && x < ResolutionX && z >= 0 && z < ResolutionZ)
        {
            if (fixedGrid is not null)
            {
                fixedGrid[x + (z * ResolutionX)] = isFixed;
            }

            return;
        }

        // Callers that walk a sample's neighbours step just past the rim; that is not worth a line.
        if (x == 0 || z == 0 || x == ResolutionX - 1 || z == ResolutionZ - 1)
        {
            return;
        }

        Log.Warning("Sorvel - Cannot set the fixed status to the given sample. It is out of bounds. " + x + " - " + z);
    }

    /// <summary>The fixed flag of sample (x, z); a sample outside the grid counts as fixed.</summary>
    public bool IsFixed(int x, int z)
    {
        if (x >= 0 && x < ResolutionX && z >= 0 && z < ResolutionZ)
        {
            return fixedGrid is not null && fixedGrid[x + (z * ResolutionX)];
        }

        Log.Warning("Sorvel - Cannot get the fixed status to the given sample. It is out of bounds. " + x + " - " + z);
        return true;
    }

    /// <summary>Changes the resolution (each clamped into [2, <see cref="MaxResolution"/>]), keeping the flags that still fit.</summary>
    public void SetResolution(int newResolutionX, int newResolutionZ)
    {
        if (newResolutionX < 2 || newResolutionZ < 2 || newResolutionX > MaxResolution || newResolutionZ > MaxResolution)
        {
            newResolutionX = Math.Clamp(newResolutionX, 2, MaxResolution);
            newResolutionZ = Math.Clamp(newResolutionZ, 2, MaxResolution);
            Log.Error("Sorvel - Descriptor resolution cannot be out of the range (2-" + MaxResolution + "). Clamping.");
        }

        oldResolutionX = ResolutionX;
        oldResolutionZ = ResolutionZ;
        ResolutionX = newResolutionX;
        ResolutionZ = newResolutionZ;
        UpdateFixedGrid(true);
    }

    /// <summary>Marks every sample on the outer rim as fixed; inner flags are left alone.</summary>
    public void FixBorders()
    {
        var grid = fixedGrid;
        if (grid is null)
        {
            return;
        }

        for (var z = 0; z < ResolutionZ; z++)
        {
            for (var x = 0; x < ResolutionX; x++)
            {
                if (x == 0 || z == 0 || x == ResolutionX - 1 || z == ResolutionZ - 1)
                {
                    grid[x + (z * ResolutionX)] = true;
                }
            }
        }
    }

    /// <summary>
    /// Replaces the fixed grid with a new all-free array for the current resolution, carrying over
    /// the flags of the previous extent when <paramref name="copyPreviousStatus"/> is set.
    /// </summary>
    public void UpdateFixedGrid(bool copyPreviousStatus)
    {
        var grid = new bool[ResolutionX * ResolutionZ];
        var previous = fixedGrid;

        // A previous array that does not match its recorded extent (ResolutionX written directly)
        // cannot be mapped sample by sample; it is dropped rather than read out of bounds.
        if (copyPreviousStatus && previous is not null && previous.Length >= oldResolutionX * oldResolutionZ)
        {
            var nx = Math.Min(ResolutionX, oldResolutionX);
            var nz = Math.Min(ResolutionZ, oldResolutionZ);
            for (var z = 0; z < nz; z++)
            {
                Array.Copy(previous, z * oldResolutionX, grid, z * ResolutionX, nx);
            }
        }

        fixedGrid = grid;
    }

    /// <summary>Sets every flag to <paramref name="newValue"/>.</summary>
    public void SetAllFixStatus(bool newValue)
    {
        if (fixedGrid is not null)
        {
            Array.Fill(fixedGrid, newValue);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (fixedGrid is null)
        {
            fixedGrid = new bool[ResolutionX * ResolutionZ];
            UpdateFixedGrid(false);
        }

        _isInitialized = true;
        oldResolutionX = ResolutionX;
        oldResolutionZ = ResolutionZ;
    }
}

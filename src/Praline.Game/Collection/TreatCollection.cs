using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Rendering;
using Praline.Engine.Routines;
using Praline.Engine.Storage;
using Praline.Game.Common;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Collection;

/// <summary>
/// Keeps every finished treat: in the clear scene it photographs the treat on its stand through
/// <see cref="photoCamera"/> (the 3D scene only, no UI) and files it in the <see cref="CollectionStore"/>
/// in the data folder's <c>collection/</c>.
/// </summary>
/// <remarks>
/// The photograph is drawn by the window's renderer into the camera's target texture in one frame
/// and read back <see cref="ReadBackDelayFrames"/> frames later, into the texture of the photograph
/// before once the store has written that; shrinking, encoding and writing run on the store's worker. Where
/// nothing is drawn (headless) the treat is kept without a picture, with <see cref="NoPictureNote"/>
/// in the index. Without a settings store (so no data folder) nothing is kept, and the first treat
/// not kept says so in a warning.
/// </remarks>
public sealed class TreatCollection : Behaviour
{
    /// <summary>The collection's folder inside the data folder.</summary>
    public const string FolderName = "collection";

    /// <summary>The index's note on a treat made where nothing is drawn.</summary>
    public const string NoPictureNote = "made headless: nothing is drawn there, so there is no picture";

    /// <summary>
    /// Frames between the one that draws the photograph and its read-back: by then the frame that drew
    /// it has been shown, and its pixels are done.
    /// </summary>
    public const int ReadBackDelayFrames = 2;

    private bool warnedNoStore;
    private Texture2D? lastPhoto;

    /// <summary>The camera of the photograph; its target texture sets the picture's size. Kept disabled between photographs.</summary>
    public Camera? photoCamera;

    /// <summary>Seconds after the clear message appears before the photograph, so the confetti has begun.</summary>
    public float photoDelaySeconds = 0.6f;

    /// <summary>The most treats kept; older ones go first.</summary>
    public int capacity = CollectionStore.DefaultCapacity;

    /// <summary>The thumbnail's width and height in pixels.</summary>
    public int thumbnailSize = 128;

    /// <summary>The single collection of the scene, or null (quietly: a scene may well keep none).</summary>
    public static TreatCollection? Instance => FindSingle<TreatCollection>();

    /// <summary>The store, or null when there is no data folder.</summary>
    public CollectionStore? Store { get; private set; }

    /// <summary>Raised on the main thread when a treat has been added (its files may still be on their way).</summary>
    public event Action<CollectionEntry>? TreatKept;

    /// <summary>The collection folder inside <paramref name="dataFolder"/>.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The share of the treat's topping points holding a topping, 0..1 (0 without points).</summary>
    public static float Coverage(DippingObjectInfo? treat)
    {
        if (!treat.Alive())
        {
            return 0f;
        }

        var points = treat.Node.GetComponentsInChildren<ToppingPoint>(true);
        return points.Count == 0 ? 0f : points.Count(p => p.isOccupied) / (float)points.Count;
    }

    /// <summary>The name a pattern is filed under: its plan's name, else its treat's.</summary>
    public static string PatternName(PatternPlan? plan) =>
        plan is null ? "Unknown"
        : !string.IsNullOrWhiteSpace(plan.patternName) ? plan.patternName
        : plan.dippingObject.Alive() ? plan.dippingObject.Node.Name
        : "Unknown";

    /// <summary>
    /// The routine of the clear scene that keeps the treat of <paramref name="stage"/>: waits
    /// <see cref="photoDelaySeconds"/>, photographs it and files it. Start it on this component.
    /// </summary>
    public IEnumerator KeepTreat(PatternStage? stage)
    {
        if (!stage.Alive())
        {
            yield break;
        }

        if (Store is null)
        {
            if (!warnedNoStore)
            {
                warnedNoStore = true;
                Log.Warning("No data folder is open: finished treats are not kept in a collection this run.");
            }

            yield break;
        }

        if (photoDelaySeconds > 0f)
        {
            yield return Wait.Seconds(photoDelaySeconds);
        }

        var treat = new NewTreat(PatternName(stage.nowPatternPlan), TimeProvider.System.GetUtcNow(),
            DataController.Instance?.StageIndexForUser ?? 1, Coverage(stage.dippingObjectInfo));
        Texture2D? picture = null;
        if (Graphics.Device is not null && photoCamera.Alive() && photoCamera.targetTexture is { } target)
        {
            photoCamera.Enabled = true;
            yield return Wait.EndOfFrame;
            photoCamera.Enabled = false;

            // The target is drawn into in this frame, but the driver may still be filling it: read
            // at once, the read waits for that (6-8 ms on a CPU rasteriser, a frame's whole budget).
            // A few frames on it is done, and the read is a copy. Nothing draws into it meanwhile.
            for (var i = 0; i < ReadBackDelayFrames; i++)
            {
                yield return null;
            }

            if (!photoCamera.Alive() || target.IsReleased)
            {
                yield break;
            }

            // The store reads the last photograph on its worker until that treat is written; the
            // texture is taken again only after, so a run makes one and not one a clear scene.
            var previous = RenderTexture.active;
            picture = StaticMethod.ToTexture2D(target, Store.HasUnsaved ? null : lastPhoto);
            lastPhoto = picture;
            RenderTexture.active = previous;
        }

        var entry = Store.Add(treat, picture, thumbnailSize, picture is null ? NoPictureNote : null);
        Log.Info($"Treat {entry.Id} ({entry.Pattern}, {entry.Coverage:P0} covered) went into the collection.");
        TreatKept?.Invoke(entry);
    }

    /// <summary>Waits until every treat kept so far is written.</summary>
    public void Flush() => Store?.Flush();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (photoCamera.Alive())
        {
            photoCamera.Enabled = false;
        }

        if (SettingsStore.Current is not { } settings)
        {
            return;
        }

        Store = new CollectionStore(FolderIn(settings.Folder), Math.Max(1, capacity));
    }
}

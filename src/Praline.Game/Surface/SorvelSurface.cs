using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;

namespace Sorvel;

/// <summary>
/// A liquid surface: a height field on the node's local x-z plane (sample (0, 0) at the origin,
/// <see cref="Width"/> by <see cref="Depth"/>), propagating damped waves with an open border,
/// pushed by <see cref="SorvelInteractor"/> bodies crossing its collider slab, asleep when still.
/// </summary>
/// <remarks>
/// The node must also carry a <see cref="MeshFilter"/>, a <see cref="MeshRenderer"/> and a
/// <see cref="BoxCollider"/>. The surface runs in the physics step (awake check, push pass, grid
/// updates) and refreshes its mesh once per frame while awake. The liquid exerts no force on bodies.
/// Main thread only.
/// </remarks>
public sealed partial class SorvelSurface : Behaviour
{
    /// <summary>The grid resolution and fixed samples.</summary>
    public SorvelDescriptor? Descriptor;

    /// <summary>Grid updates per physics step (at least 1); more allow a higher propagation speed.</summary>
    public int substeps = 1;

    /// <summary>Velocity damping rate per second (0 to 10); higher values make waves die sooner.</summary>
    public float damping = 3f;

    /// <summary>Wave speed, local units per second (at least 0); high values can make the surface unstable.</summary>
    public float propagationSpeed = 6f;

    /// <summary>Scale of the vertical push interactors give the samples they occupy (at least 0).</summary>
    public float verticalPushScale = 1f;

    /// <summary>Scale of the side push interactors give neighbouring samples (at least 0).</summary>
    public float horizontalPushScale = 1f;

    /// <summary>0 to 1: how much of the neighbour term goes straight into the height instead of the velocity.</summary>
    public float waveSmoothness;

    /// <summary>Largest interactor speed, relative to the surface, passed on to the liquid (at least 0).</summary>
    public float interactorSpeedClamp = 100f;

    /// <summary>How far above and below the rest plane <see cref="FixCollisions"/> looks for scenery (twice this value), 0 to 10.</summary>
    public float collisionDetectionHeight = 0.1f;

    /// <summary>
    /// How far from the middle of the texture, in texture coordinates (0 to 1 across the surface),
    /// the surface can show anything: 0.5 for a texture that clears all but its inscribed circle (a
    /// round liquid in a round vessel). Triangles that stay wholly farther out are left out of the
    /// drawn mesh, so the cleared corners cost no drawing; the normals are still computed over every
    /// triangle, so what is drawn shades exactly as the whole surface would. 0 (the default), or
    /// anything that is not a positive number, draws every triangle. Read when the mesh is generated
    /// (<see cref="Initialize"/>).
    /// </summary>
    public float drawnRadius;

    /// <summary>Writes the surface's information lines.</summary>
    public bool showLogMessages;

    /// <summary>Debug switch; nothing reads it.</summary>
    public bool drawInteractionDebugRays;

    /// <summary>Debug switch; nothing reads it.</summary>
    public bool drawGrid;

    [Serialized]
    private float _width = 10f;

    [Serialized]
    private float _depth = 10f;

    [Serialized]
    private float _sampleSizeX;

    [Serialized]
    private float _sampleSizeZ;

    private readonly SorvelGrid grid = new();
    private readonly float speedThreshold = 0.001f;
    private bool _initialized;
    private MeshRenderer? _meshRenderer;
    private BoxCollider? _collider;
    private MeshFilter? _meshFilter;
    private Mesh? mesh;
    private Vector3[] normalsBuffer = [];

    // Every triangle of the grid while fewer are drawn (the normals are computed from these); else null.
    private int[]? _allTriangles;

    /// <summary>Extent along local x; setting it (clamped into [0.001, largest finite float]) re-initialises the surface flat.</summary>
    public float Width
    {
        get => _width;
        set
        {
            _width = ClampExtent(value);
            Initialize();
        }
    }

    /// <summary>Extent along local z; setting it (clamped into [0.001, largest finite float]) re-initialises the surface flat.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = ClampExtent(value);
            Initialize();
        }
    }

    /// <summary>Distance between neighbouring samples along x.</summary>
    public float SampleSizeX => _sampleSizeX;

    /// <summary>Distance between neighbouring samples along z.</summary>
    public float SampleSizeZ => _sampleSizeZ;

    /// <summary>Samples along x, taken from the descriptor at initialisation.</summary>
    public int ResolutionX => grid.ResolutionX;

    /// <summary>Samples along z, taken from the descriptor at initialisation.</summary>
    public int ResolutionZ => grid.ResolutionZ;

    /// <summary><see cref="ResolutionX"/> + 2.</summary>
    public int ResolutionXGhost => grid.ResolutionXGhost;

    /// <summary><see cref="ResolutionZ"/> + 2.</summary>
    public int ResolutionZGhost => grid.ResolutionZGhost;

    /// <summary>Whether the surface is moving and gets updated and redrawn.</summary>
    public bool IsAwake => grid.IsAwake;

    /// <summary>Whether the surface is initialised and simulates.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The fixed flags in use: the descriptor's array as it was at the last initialisation.</summary>
    public bool[] FixedGridRef => grid.FixedGridRef;

    /// <summary>The height field itself (for tools, tests and benchmarks).</summary>
    public SorvelGrid Grid => grid;

    /// <summary>Builds everything from the descriptor and resets the liquid flat; true on success.</summary>
    public bool Initialize()
    {
        var name = Node.Name;
        if (Descriptor is null)
        {
            Log.Error("Sorvel - (" + name + ") no descriptor attached: Cannot initialize");
            _initialized = false;
            return false;
        }

        // A descriptor that was never enabled has no grid, and one whose resolution was written
        // around SetResolution no longer matches its grid: a shorter one would index out of bounds,
        // a longer one would be read with the wrong row width (sample x + z × X).
        var fixedGrid = Descriptor.FixedGridRef;
        if (!Descriptor.IsInitialized || fixedGrid is null
            || Descriptor.ResolutionX < 2 || Descriptor.ResolutionZ < 2
            || fixedGrid.Length != Descriptor.ResolutionX * Descriptor.ResolutionZ)
        {
            Log.Error("Sorvel - (" + name + ") descriptor not initialized or its fixed grid does not match its resolution: Cannot initialize");
            _initialized = false;
            return false;
        }

        if (showLogMessages)
        {
            Log.Info("Sorvel - (" + name + ") initializing.");
        }

        // Content sets the tunables in code, where no field control holds them; whatever it set,
        // the simulation starts from values inside their bounds.
        ClampTunables();

        _meshFilter = Node.GetComponent<MeshFilter>();
        _meshRenderer = Node.GetComponent<MeshRenderer>();
        _collider = Node.GetComponent<BoxCollider>();
        var colliders = Node.GetComponents<Collider>();
        if (colliders.Count >= 2)
        {
            Log.Warning("Sorvel - (" + name + ") there must be only one box collider on the node of a surface. The other colliders are disabled.");
            foreach (var c in colliders)
            {
                c.Enabled = false;
            }

            if (_collider is not null)
            {
                _collider.Enabled = true;
            }
        }

        _lastPosition = Node.Position;
        _lastRotation = Node.Rotation;
        grid.GenerateDataGrids(Descriptor.ResolutionX, Descriptor.ResolutionZ, fixedGrid);
        GenerateMesh();
        grid.SetGeometry(_width, _depth, _sampleSizeX, _sampleSizeZ);

        if (_collider is not null)
        {
            _collider.center = new Vector3(_width * 0.5f, 0f, _depth * 0.5f);
            _collider.size = new Vector3(_width, 0.01f, _depth);
        }

        _initialized = true;
        return true;
    }

    /// <summary>Re-initialises only when the descriptor's resolution differs from the surface's.</summary>
    public bool InitializeIfDescriptorChanged()
    {
        if (Descriptor is null)
        {
            return false;
        }

        if (grid.ResolutionX == Descriptor.ResolutionX && grid.ResolutionZ == Descriptor.ResolutionZ)
        {
            return true;
        }

        return Initialize();
    }

    /// <summary>Releases the mesh and stops the simulation.</summary>
    public void Uninitialize()
    {
        var filter = Node.GetComponent<MeshFilter>();
        if (filter is not null)
        {
            filter.sharedMesh = null;
        }

        DestroyMesh();
        _initialized = false;
        if (showLogMessages)
        {
            Log.Info("Sorvel - (" + Node.Name + ") uninitialized");
        }
    }

    /// <summary>Recomputes the awake flag from the energy of the last grid update.</summary>
    public void UpdateAwakeStatus() => grid.UpdateAwakeStatus();

    /// <summary>One grid update (run <see cref="substeps"/> times per physics step); nothing outside play.</summary>
    public void UpdateDataGrid()
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        grid.UpdateDataGrid(Time.fixedDeltaTime / substeps, propagationSpeed, damping, waveSmoothness);
    }

    /// <summary>Allocates and zeroes the grids for the current resolution.</summary>
    public void GenerateDataGrids() => grid.GenerateDataGrids(grid.ResolutionX, grid.ResolutionZ, grid.FixedGridRef);

    /// <inheritdoc />
    protected override void Start()
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        if (Descriptor is not null && Descriptor.IsInitialized)
        {
            Initialize();
            return;
        }

        Log.Error("Sorvel - (" + Node.Name + ") cannot be initialized: there is no descriptor attached to its node or the descriptor failed to initialize.");
        _initialized = false;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!_initialized)
        {
            return;
        }

        grid.UpdateAwakeStatus();
        UpdateCollidingObjectsInteraction();
        if (!grid.IsAwake)
        {
            return;
        }

        for (var i = 0; i < substeps; i++)
        {
            UpdateDataGrid();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_initialized && grid.IsAwake)
        {
            UpdateMesh();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Uninitialize();

    /// <inheritdoc />
    protected override void OnValidate() => ClampTunables();

    /// <summary>
    /// What an editor does after a designer's edit (<see cref="Component.Validate"/> runs it; the
    /// content calls that once it has set the values): <see cref="substeps"/> at least 1, the speeds
    /// and push scales at least 0, and a value that is not a number becomes 0. <see cref="damping"/>,
    /// <see cref="waveSmoothness"/> and <see cref="collisionDetectionHeight"/> are held to their
    /// ranges by the field controls alone.
    /// </summary>
    internal void ClampTunables()
    {
        if (substeps <= 0)
        {
            substeps = 1;
        }

        propagationSpeed = AtLeastZero(propagationSpeed);
        verticalPushScale = AtLeastZero(verticalPushScale);
        horizontalPushScale = AtLeastZero(horizontalPushScale);
        interactorSpeedClamp = AtLeastZero(interactorSpeedClamp);
    }

    private static float AtLeastZero(float value) => value > 0f ? value : 0f;

    // Into [0.001, largest finite float]; not a number counts as the smallest extent rather than
    // poisoning the grid, and infinity as the largest, which the slab collider can still be given.
    private static float ClampExtent(float value) => float.IsNaN(value) ? 0.001f : Math.Clamp(value, 0.001f, float.MaxValue);
}

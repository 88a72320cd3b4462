using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Praline.Game.Common;

namespace Sorvel;

/// <remarks>
/// Contact side: interactors are listed while one of their colliders touches the slab (one entry per
/// contact, no duplicate check) and pushed once per entry in every physics step.
/// </remarks>
public sealed partial class SorvelSurface
{
    private readonly List<SorvelInteractor> _interactorsDetected = [];
    private readonly List<Collider> _interactorsDetectedColliders = [];
    private Vector3 _linearVelocity;
    private Vector3 _angularVelocity;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;

    /// <summary>Interactors currently crossing the surface, one entry per touching collider.</summary>
    public IReadOnlyList<SorvelInteractor> InteractorsDetected => _interactorsDetected;

    /// <summary>The surface node's measured linear velocity, world axes.</summary>
    public Vector3 LinearVelocity => _linearVelocity;

    /// <summary>The surface node's measured angular velocity, world axes, radians per second.</summary>
    public Vector3 AngularVelocity => _angularVelocity;

    /// <summary>Lists the interactor on <paramref name="other"/>'s node, if it has one.</summary>
    public void DetectCollisionStart(Collider other)
    {
        var interactor = other.Node.GetComponent<SorvelInteractor>();
        if (interactor is null)
        {
            return;
        }

        // The node's first collider stands for the body, whichever of its colliders touched.
        _interactorsDetectedColliders.Add(interactor.Node.GetComponent<Collider>() ?? other);
        _interactorsDetected.Add(interactor);
        interactor.UpdateVelocities();
        UpdateVelocities();
        if (showLogMessages)
        {
            LogLine.Info("Sorvel - Interactor detected: ", interactor.Node.Name, " . Interactors detected now : ", _interactorsDetected.Count);
        }
    }

    /// <summary>Drops the first entry of the interactor on <paramref name="other"/>'s node, if listed.</summary>
    public void DetectCollisionEnd(Collider other)
    {
        var interactor = other.Node.GetComponent<SorvelInteractor>();
        if (interactor is null)
        {
            return;
        }

        var i = _interactorsDetected.IndexOf(interactor);
        if (i >= 0)
        {
            _interactorsDetected.RemoveAt(i);
            _interactorsDetectedColliders.RemoveAt(i);
        }

        if (showLogMessages)
        {
            LogLine.Info("Sorvel - Stop detecting interactor : ", interactor.Node.Name, " . Interactors detected now : ", _interactorsDetected.Count);
        }
    }

    /// <summary>Measures the surface node's own velocities from its pose change since the last call.</summary>
    public void UpdateVelocities()
    {
        var position = Node.Position;
        var rotation = Node.Rotation;
        _linearVelocity = (position - _lastPosition) / Time.fixedDeltaTime;
        _lastPosition = position;
        _angularVelocity = SorvelUtils.GetAngularVelocity(_lastRotation, rotation);
        _lastRotation = rotation;
    }

    /// <summary>The push pass: every listed body pushes the free samples it occupies.</summary>
    public void UpdateCollidingObjectsInteraction()
    {
        if (_interactorsDetected.Count == 0)
        {
            return;
        }

        UpdateVelocities();
        var toWorld = Node.LocalToWorld;
        var toLocal = Node.WorldToLocal;
        var toLocalRotation = Quaternion.Inverse(Node.Rotation);
        var surfacePosition = Node.Position;
        var settings = new SorvelPushSettings(Time.fixedDeltaTime, verticalPushScale, horizontalPushScale, interactorSpeedClamp, speedThreshold);

        for (var i = 0; i < _interactorsDetected.Count; i++)
        {
            var interactor = _interactorsDetected[i];
            var collider = _interactorsDetectedColliders[i];

            // A destroyed body never reports the end of its contact: forget it without touching it.
            if (!interactor.Alive() || !collider.Alive())
            {
                _interactorsDetected.RemoveAt(i);
                _interactorsDetectedColliders.RemoveAt(i);
                i--;
                continue;
            }

            interactor.UpdateVelocities();
            var localBounds = SorvelUtils.TransformBounds(collider.bounds, toLocal);
            var body = new InteractorBody(
                collider,
                interactor.CenterOfMass,
                interactor.LinearVelocity,
                interactor.AngularVelocity,
                surfacePosition,
                _linearVelocity,
                _angularVelocity,
                toLocalRotation);
            grid.PushBody(ref body, localBounds, toWorld, settings);
        }
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision) => DetectCollisionStart(collision.collider);

    /// <inheritdoc />
    protected override void OnCollisionExit(Collision collision) => DetectCollisionEnd(collision.collider);

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => DetectCollisionStart(other);

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other) => DetectCollisionEnd(other);

    private readonly struct InteractorBody(
        Collider collider,
        Vector3 centerOfMass,
        Vector3 linearVelocity,
        Vector3 angularVelocity,
        Vector3 surfacePosition,
        Vector3 surfaceLinearVelocity,
        Vector3 surfaceAngularVelocity,
        Quaternion toLocalRotation) : ISorvelPushBody
    {
        public bool Contains(Vector3 worldPoint) => SorvelUtils.IsPointInsideCollider(collider, worldPoint);

        public Vector3 RelativeVelocity(Vector3 worldPoint)
        {
            var body = SorvelUtils.VelocityAtPoint(worldPoint, centerOfMass, angularVelocity, linearVelocity);
            var liquid = SorvelUtils.VelocityAtPoint(worldPoint, surfacePosition, surfaceAngularVelocity, surfaceLinearVelocity);
            return Vector3.Transform(body - liquid, toLocalRotation);
        }
    }
}

using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;

namespace Praline.Game.Props;

/// <summary>
/// One sprinkled topping: falls with a random colour, size and turn, and rides on the topping point it
/// attaches to.
/// </summary>
public sealed class ToppingInfo : Behaviour
{
    public Sprite? representSprite;
    public Color[] availableColor = [];

    /// <summary>Range of the random scale factor.</summary>
    public Vector2 scaleFactorRangeMinMax = new(1f, 1f);

    /// <summary>Ranges, in degrees, of the random turn of an attached topping about its point's axes.</summary>
    public Vector2 offsetRotVecX;
    public Vector2 offsetRotVecY;
    public Vector2 offsetRotVecZ;

    private Collider? col;
    private Rigidbody? rb;

    /// <summary>True once the topping rides on a point.</summary>
    internal bool IsAttached { get; private set; }

    public Color RandColor => availableColor[Rng.Range(0, availableColor.Length)];

    public Vector3 OffsetRotVec
    {
        get
        {
            var x = Rng.Range(offsetRotVecX.X, offsetRotVecX.Y);
            var y = Rng.Range(offsetRotVecY.X, offsetRotVecY.Y);
            var z = Rng.Range(offsetRotVecZ.X, offsetRotVecZ.Y);
            return new Vector3(x, y, z);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        col = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>
    /// Makes ahead what the topping's first <see cref="InitializeToppingInfo"/> would make: its
    /// renderer's own copy of the material, which takes the random colour. For a topping made
    /// before it is sprinkled, so that the frame that sprinkles it makes nothing of it.
    /// </summary>
    internal void MakeReadyAhead() => _ = GetComponent<MeshRenderer>()?.material;

    /// <summary>Gives the topping its random look at <paramref name="initialPos"/> and lets it fall under <paramref name="tr"/>.</summary>
    public void InitializeToppingInfo(Vector3 initialPos, Node? tr)
    {
        var r = Rng.Rotation;
        var node = Node;
        node.LocalScale *= Rng.Range(scaleFactorRangeMinMax.X, scaleFactorRangeMinMax.Y);
        node.Position = initialPos;
        node.LocalRotation = r;

        var material = GetComponent<MeshRenderer>()?.material;
        if (material is not null && availableColor.Length > 0)
        {
            material.color = RandColor;
        }

        rb ??= GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.velocity = new Vector3(0f, -4f, 0f);
        }

        SetToppingInfoStatus(false, tr);
    }

    /// <summary>Holds a loose topping where it lies: it stops moving and no longer costs the physics anything.</summary>
    internal void Rest()
    {
        rb ??= GetComponent<Rigidbody>();
        if (!IsAttached && rb is { isKinematic: false })
        {
            rb.isKinematic = true;
        }
    }

    /// <summary>Attaches the topping to <paramref name="attachTr"/> (kinematic, at its centre) or lets it fall under it.</summary>
    public void SetToppingInfoStatus(bool _isAttached, Node? attachTr)
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.isKinematic = _isAttached;
            rb.useGravity = !_isAttached;
        }

        IsAttached = _isAttached;
        Node.SetParent(attachTr, true);
        if (_isAttached)
        {
            Node.LocalPosition = Vector3.Zero;
            Node.LocalRotation = Mathx.Euler(OffsetRotVec);
        }
    }
}

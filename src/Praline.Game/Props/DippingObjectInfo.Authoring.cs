using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Common;
using Praline.Game.Flow;
using Sorvel;

namespace Praline.Game.Props;

/// <summary>Authoring operations the content runs on the treat's template.</summary>
/// <remarks>
/// In the game these read what they need from the stage manager; a build of templates has none (it
/// builds the patterns before, or apart from, the game's managers), so its builder hands them what
/// the stage manager would have: the dipping object's layer and the pattern's shakers.
/// </remarks>
public sealed partial class DippingObjectInfo
{
    // The toppings the finished-look preview put on, taken off when the preview goes back to a bare look.
    private readonly List<Node> previewToppings = [];

    /// <summary>
    /// Authoring: rebuilds the bare model (a liquid interactor with a kinematic body and a trigger
    /// capsule) and the coating shell (a mesh collider for topping points and toppings) under the root,
    /// on the stage manager's dipping object layer.
    /// </summary>
    public void BakeDippingObject() => BakeDippingObject(StageManager.Instance?.dippingObjectLayerMask);

    /// <summary>
    /// Authoring, in a build: <see cref="BakeDippingObject()"/> with the root put on
    /// <paramref name="dippingObjectLayerMask"/>'s layer (left where it is when null).
    /// </summary>
    public void BakeDippingObject(LayerMask? dippingObjectLayerMask)
    {
        if (dippingObjectLayerMask is { } mask)
        {
            StaticMethod.SetLayerRecursively(Node, mask);
        }

        Node.LocalScale = Vector3.One;

        if (dippingObject.Alive())
        {
            DestroyImmediate(dippingObject);
        }

        if (dippingCoatingObject.Alive())
        {
            DestroyImmediate(dippingCoatingObject);
        }

        dippingObject = null;
        dippingCoatingObject = null;

        if (dippingObjectFBX.Alive())
        {
            var bare = Instantiate(dippingObjectFBX!, Node);
            bare.AddComponent<SorvelInteractor>();
            var rb = bare.AddComponent<Rigidbody>();
            var capsule = ColliderFit.AddCapsule(bare);
            capsule.isTrigger = true;
            rb.isKinematic = true;
            rb.useGravity = false;
            dippingObject = bare;
        }

        if (dippingObjectCoatingFBX.Alive())
        {
            var coating = Instantiate(dippingObjectCoatingFBX!, Node);
            ColliderFit.AddMesh(coating);
            dippingCoatingObject = coating;
        }
    }

    /// <summary>
    /// Authoring: shows the treat as it looks in <paramref name="status"/>, for the screenshot of its
    /// picture; the finished look dresses it with the current pattern's toppings.
    /// </summary>
    public void SetPreviewForScreenShot(DippingObjectStatus status) =>
        SetPreviewForScreenShot(status, StageManager.Instance?.nowPatternStage?.nowPatternPlan?.toppingBottleInfos);

    /// <summary>
    /// Authoring, in a build: <see cref="SetPreviewForScreenShot(DippingObjectStatus)"/> with the
    /// finished look (<see cref="DippingObjectStatus.AfterTopping"/>) dressed from
    /// <paramref name="shakers"/>: one topping of a shaker drawn at random on every point that has
    /// none. A look before the toppings takes the preview's toppings off again.
    /// </summary>
    public void SetPreviewForScreenShot(DippingObjectStatus status, ToppingBottleInfo?[]? shakers)
    {
        SetEnableAllToppingPointsMesh(false);
        if (status != DippingObjectStatus.AfterTopping)
        {
            TakeOffPreviewToppings();
        }

        switch (status)
        {
            case DippingObjectStatus.Initialized:
            case DippingObjectStatus.DippingReady:
            case DippingObjectStatus.DippingControl:
                dippingCoatingObject?.SetActive(false);
                break;
            case DippingObjectStatus.AfterTakeOut:
                dippingCoatingObject?.SetActive(true);
                break;
            case DippingObjectStatus.AfterTopping:
                dippingCoatingObject?.SetActive(true);
                DressEveryPointWithATopping(shakers);
                break;
            default:
                break;
        }
    }

    private void DressEveryPointWithATopping(ToppingBottleInfo?[]? shakers)
    {
        if (shakers is null || shakers.Length == 0)
        {
            return;
        }

        foreach (var point in Node.GetComponentsInChildren<ToppingPoint>(false))
        {
            // A point that holds a topping already keeps it.
            if (point.Node.GetComponentInChildren<ToppingInfo>(true) is { } held && held.Node != point.Node)
            {
                continue;
            }

            var shaker = shakers[Rng.Range(0, shakers.Length)];
            var template = shaker?.thisToppingInfoTemplate;
            if (!template.Alive())
            {
                continue;
            }

            var topping = Instantiate(template!);
            topping.InitializeToppingInfo(Vector3.Zero, point.Node);
            topping.SetToppingInfoStatus(true, point.Node);
            previewToppings.Add(topping.Node);
        }
    }

    private void TakeOffPreviewToppings()
    {
        foreach (var n in previewToppings)
        {
            if (n.Alive())
            {
                DestroyImmediate(n);
            }
        }

        previewToppings.Clear();
    }
}

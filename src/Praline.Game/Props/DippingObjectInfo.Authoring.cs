using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Common;
using Praline.Game.Flow;
using Sorvel;

namespace Praline.Game.Props;

/// <summary>Authoring operations the content runs on the treat's template.</summary>
public sealed partial class DippingObjectInfo
{
    /// <summary>
    /// Authoring: rebuilds the bare model (a liquid interactor with a kinematic body and a trigger
    /// capsule) and the coating shell (a mesh collider for topping points and toppings) under the root.
    /// </summary>
    public void BakeDippingObject()
    {
        var sm = StageManager.Instance;
        if (sm is not null)
        {
            StaticMethod.SetLayerRecursively(Node, sm.dippingObjectLayerMask);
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

    /// <summary>Authoring: shows the treat as it looks in <paramref name="status"/>, for the screenshot of its picture.</summary>
    public void SetPreviewForScreenShot(DippingObjectStatus status)
    {
        SetEnableAllToppingPointsMesh(false);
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
                DressEveryPointWithATopping();
                break;
            default:
                break;
        }
    }

    private void DressEveryPointWithATopping()
    {
        var shakers = StageManager.Instance?.nowPatternStage?.nowPatternPlan?.toppingBottleInfos;
        if (shakers is null || shakers.Length == 0)
        {
            return;
        }

        foreach (var point in Node.GetComponentsInChildren<ToppingPoint>(false))
        {
            var shaker = shakers[Rng.Range(0, shakers.Length)];
            var template = shaker?.thisToppingInfoTemplate;
            if (!template.Alive())
            {
                continue;
            }

            var topping = Instantiate(template!);
            topping.InitializeToppingInfo(Vector3.Zero, point.Node);
            topping.SetToppingInfoStatus(true, point.Node);
        }
    }
}

using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Game.Common;
using Praline.Game.Flow;
using Sorvel;

namespace Praline.Game.Props;

/// <summary>
/// The melting station: the vessel on the scale, the liquid rising in it, the burner, and the list of
/// pieces inside the vessel (kept by the pieces themselves).
/// </summary>
public sealed partial class BowlInfo : Behaviour
{
    private StageManager? stageManager;

    /// <summary>Piece scale as a function of the fill fraction.</summary>
    public Curve meltingCurv = new();

    public ScalerInfo? scalerInfo;
    public GasBurner? gasBurner;

    /// <summary>The vessel; carries the mesh collider the pieces land in.</summary>
    public Node? bowlContent;

    public SorvelSurface? waterSurface;

    /// <summary>Parent of the pieces inside the vessel; made by <see cref="BakeBowlInfo"/>.</summary>
    public Node? insideSolidObjectsParent;

    /// <summary>Fill fraction of the liquid, 0..1.</summary>
    public float waterFillPerone;

    /// <summary>Pieces inside the vessel, in order of arrival.</summary>
    public List<SolidObject> insideSolidObjects = [];

    /// <inheritdoc />
    protected override void Awake()
    {
        stageManager = StageManager.Instance;
        if (stageManager is not null)
        {
            StaticMethod.SetLayerRecursively(Node, stageManager.bowlLayerMask);
        }
    }

    /// <summary>
    /// Authoring: replaces the pieces' parent node with a fresh empty one under the bowl, at the world
    /// origin.
    /// </summary>
    public void BakeBowlInfo()
    {
        if (insideSolidObjectsParent.Alive())
        {
            DestroyImmediate(insideSolidObjectsParent);
        }

        var parent = new Node("insideSolidObjectsParent", Node.Scene);
        parent.SetParent(Node, true);
        insideSolidObjectsParent = parent;
    }

    /// <summary>Empties the bowl and puts the vessel, burner, liquid and scale in their starting places.</summary>
    public void InitializeWaterBowl()
    {
        waterFillPerone = 0f;
        var sm = stageManager ?? StageManager.Instance;

        var puttingIn = sm?.GetInGameStagePlan(InGameStageName.PuttingIn)?.properZoneTr;
        if (puttingIn.Alive())
        {
            Node.Position = puttingIn!.Position;
            if (bowlContent.Alive())
            {
                bowlContent!.Position = puttingIn.Position;
            }
        }

        var melting = sm?.GetInGameStagePlan(InGameStageName.Melting)?.properZoneTr;
        if (melting.Alive() && gasBurner.Alive())
        {
            gasBurner!.Node.Position = melting!.Position;
        }

        var surfaceRenderer = waterSurface.Alive() ? waterSurface!.GetComponent<MeshRenderer>() : null;
        if (surfaceRenderer is not null)
        {
            surfaceRenderer.castShadows = false;
            surfaceRenderer.receiveShadows = false;
        }

        UpdateWaterHeight(0f);
        scalerInfo?.InitializeScalerInfo();
        gasBurner?.InitializeGasBurner();
        UpdateScalerAndSyncBowlContent();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var stage = stageManager?.nowPatternStage?.nowInGameStagePlan;
        if (stage is null)
        {
            return;
        }

        switch (stage.inGameStageName)
        {
            case InGameStageName.Melting:
                UpdateWaterHeight(waterFillPerone);
                UpdateSolidObjects(waterFillPerone);
                break;
            case InGameStageName.PuttingIn:
                UpdateScalerAndSyncBowlContent();
                break;
            default:
                break;
        }
    }

    /// <summary>Puts the count of listed pieces on the scale and the vessel on the scale's plate.</summary>
    public void UpdateScalerAndSyncBowlContent()
    {
        if (!scalerInfo.Alive())
        {
            return;
        }

        scalerInfo!.nowCount = insideSolidObjects.Count;
        if (bowlContent.Alive() && scalerInfo.upAndDownPlate.Alive())
        {
            bowlContent!.Position = scalerInfo.upAndDownPlate!.Position + new Vector3(0f, 0.75f, 0f);
        }
    }

    /// <summary>Places and sizes the liquid surface for fill fraction <paramref name="perone"/>.</summary>
    public void UpdateWaterHeight(float perone)
    {
        var sm = stageManager ?? StageManager.Instance;
        if (!waterSurface.Alive() || !bowlContent.Alive() || sm is null)
        {
            return;
        }

        var f = Mathx.Clamp01(perone);
        var w = waterSurface!.Width;
        var range = sm.waterSurfaceHeightRange;
        var size = sm.waterSizeMinMax;

        var vessel = bowlContent!.Position;
        var basePos = new Vector3(vessel.X, Mathx.Lerp(range.X, range.Y, f), vessel.Z);

        // The surface's node sits at its corner sample, so it is pulled back by half its width as it grows.
        var shift = new Vector3(-(w / 2f) * f, 0f, -(w / 2f) * f);
        waterSurface.Node.Position = basePos + shift;

        var s = Mathx.Lerp(size.X, size.Y, f);
        waterSurface.Node.LocalScale = new Vector3(s, 1f, s);
    }

    /// <summary>Shrinks every piece still inside by the melting curve at <paramref name="perone"/> (unclamped).</summary>
    public void UpdateSolidObjects(float perone)
    {
        for (var i = 0; i < insideSolidObjects.Count; i++)
        {
            var piece = insideSolidObjects[i];
            if (piece.Alive() && piece.isInsideContentBowl)
            {
                piece.UpdateSolidObjectScale(meltingCurv.Evaluate(perone));
            }
        }
    }
}

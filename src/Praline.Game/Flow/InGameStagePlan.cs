using Praline.Engine.Core;
using Praline.Engine.Rendering;

namespace Praline.Game.Flow;

/// <summary>What one in-game stage shows and where the camera looks during it (designer data).</summary>
[Serializable]
public sealed class InGameStagePlan
{
    /// <summary>The stage this plan describes.</summary>
    public InGameStageName inGameStageName;

    /// <summary>The stage's icon on the progress bar.</summary>
    public Sprite? stepSprite;

    /// <summary>The stage's zone: the base of the camera's target during the stage.</summary>
    public Node? properZoneTr;

    /// <summary>Its local position is added to the camera's target; its local rotation is the camera's target rotation.</summary>
    public Node? cameraOffsetTr;

    /// <summary>The objects shown during this stage; every other object of any stage plan is hidden.</summary>
    public Node[] sceneObjects = [];

    /// <summary>The stage's hint image.</summary>
    public Node? tutorialImg;

    /// <summary>The stage's next button (topping stages); it carries a curve animation whose on flag says whether it shows.</summary>
    public Node? inGameStageNextBtn;
}

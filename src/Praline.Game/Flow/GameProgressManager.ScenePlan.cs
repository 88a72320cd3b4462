using Praline.Engine.Core;

namespace Praline.Game.Flow;

public sealed partial class GameProgressManager
{
    /// <summary>What one top-level scene shows and where the camera goes in it (designer data).</summary>
    [Serializable]
    public sealed class ScenePlan
    {
        /// <summary>The scene this plan describes.</summary>
        public SceneName sceneName;

        /// <summary>Designer data that no behaviour reads.</summary>
        public bool cameraShow = true;

        /// <summary>The camera anchor; without one the camera does not follow.</summary>
        public Node? cameraTr;

        /// <summary>Follow rate of the camera's position, per second.</summary>
        public float cameraPosSpeed = 3f;

        /// <summary>Follow rate of the camera's rotation, per second.</summary>
        public float cameraRotSpeed = 3f;

        /// <summary>Designer data that no behaviour reads.</summary>
        public bool uiShow = true;

        /// <summary>The objects shown while this scene is current; every other object of any plan is hidden.</summary>
        public Node[] sceneObjects = [];

        /// <summary>The scene's zone: the base of the camera's target outside the in-game scene.</summary>
        public Node? properZoneTr;
    }
}

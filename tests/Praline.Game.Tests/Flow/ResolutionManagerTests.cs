/*
 * Checks that a ResolutionManager sets the match of active canvas scalers from the screen's height
 * divided by its width, against 1280 / 720. Each row builds a small scene on a headless host of
 * its own size, activates it and reads the scalers back.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;
using Praline.Game.Flow;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class ResolutionManagerTests
{
    /// <summary>
    /// The match is 0 from a ratio of 1280 / 720 (about 1.78) upwards and 1 below it: 2340 / 1080
    /// is about 2.17, so 0; 2048 / 1536 is about 1.33, so 1.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 720, 1280, 0f },   // the reference shape itself matches by width
        { 1080, 2340, 0f },  // a tall phone
        { 1536, 2048, 1f },  // a tablet is relatively wider: by height
        { 1280, 720, 1f },   // any landscape screen
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Awake_ScreenShape_SetsTheMatchOfEveryActiveCanvas(int width, int height, float match)
    {
        using var host = new HeadlessHost(width, height);
        var scene = new Scene("game");
        CanvasScaler hud, overlay, hidden;
        ResolutionManager manager;
        using (Scene.BuildInto(scene))
        {
            manager = new EngineNode("Resolution").AddComponent<ResolutionManager>();
            hud = Scaler("Hud");
            overlay = Scaler("Overlay");
            hidden = Scaler("Hidden");
            hidden.Node.SetActive(false);
        }

        SceneManager.Activate(scene);

        Assert.Equal([hud, overlay], manager.canvasScalers);
        Assert.Equal(match, hud.matchWidthOrHeight);
        Assert.Equal(match, overlay.matchWidthOrHeight);
        Assert.Equal(0.5f, hidden.matchWidthOrHeight);
        Assert.Equal(1280f / 720f, manager.TargetStandardResoultionCoeff);
        Assert.Equal((float)height / width, manager.ThisResoultionCoeff);
    }

    private static CanvasScaler Scaler(string name)
    {
        var node = new EngineNode(name);
        var scaler = node.AddComponent<CanvasScaler>();
        // Half is neither possible result, so a scaler the manager skipped, like the hidden one,
        // can be told from one it set.
        scaler.matchWidthOrHeight = 0.5f;
        node.AddComponent<Canvas>();
        return scaler;
    }
}

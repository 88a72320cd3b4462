/*
 * Checks how GameSound gets into a scene and finds what it should be heard for. AttachTo puts it
 * in one scene, Install does so for scenes as they are activated, and a repeated search picks up
 * buttons that appear later. The tests change buttons or the flow's scene plan, step the host so
 * the change is noticed, and count pops in the recording backend.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.Sound;

namespace Praline.Game.Tests.Sound;

public sealed class GameSoundTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Expect(FixtureErrors.Omissions);
    private readonly RecordingAudio audio = new();

    public void Dispose()
    {
        audio.Dispose();
        host.Dispose();
    }

    [Fact]
    public void AttachTo_TwiceOnOneScene_AddsOneNodeWithMute()
    {
        var first = GameSound.AttachTo(HeadlessHost.Scene);
        var second = GameSound.AttachTo(HeadlessHost.Scene);

        Assert.Same(first, second);
        Assert.Equal(GameSound.NodeName, first.Node.Name);
        Assert.NotNull(first.Node.GetComponent<SoundMute>());
        Assert.Same(SoundBank.Shared, first.Bank);
    }

    [Fact]
    public void Install_EveryActivatedSceneGetsItsSound()
    {
        // Install has to serve the scene that is already active as well as those activated later,
        // so both are checked.
        GameSound.Install();
        Assert.NotNull(HeadlessHost.Scene.FindFirst<GameSound>());

        SceneManager.Register("Next", _ => new Node("prop"));
        Assert.True(host.LoadAndActivate("Next"));

        Assert.NotNull(HeadlessHost.Scene.FindFirst<GameSound>());
        Assert.NotNull(HeadlessHost.Scene.FindFirst<SoundMute>());
    }

    [Fact]
    public void Buttons_PressedBeforeAndAfterTheSoundArrived_PopOncePerPress()
    {
        // Made before the sound is attached, with a listener of its own that must go on working
        // beside the pop.
        var early = new Node("next").AddComponent<Button>();
        var pressesSeen = 0;
        early.onClick.AddListener(() => pressesSeen++);
        var sound = GameSound.AttachTo(HeadlessHost.Scene);
        host.Step();

        early.onClick.Invoke();
        var late = new Node("later").AddComponent<Button>();
        // The interval in frames is cut to a whole number, so 2 is added to be sure that a search
        // falls after the late button was made.
        host.Step((int)(sound.searchInterval / host.FrameTime) + 2);
        late.onClick.Invoke();
        late.onClick.Invoke();

        // One press of the early button and two of the late one.
        Assert.Equal(3, audio.Count(sound.Bank.ButtonPop));
        Assert.Equal(1, pressesSeen);
        // One listener after the searches shows that finding a button again does not hook it
        // twice, which would double the pop.
        Assert.Equal(1, late.onClick.ListenerCount);
    }

    [Fact]
    public void StartScreen_TappedAnywhere_PopsOncePerStart()
    {
        // The start screen takes a press anywhere: no button, so only the scene switch tells of it.
        var flow = new Node("GameProgress").AddComponent<GameProgressManager>();
        // Disabled so that the plan changes only where the test sets it.
        flow.Enabled = false;
        var start = new GameProgressManager.ScenePlan { sceneName = SceneName.Initiallize };
        var inGame = new GameProgressManager.ScenePlan { sceneName = SceneName.InGame };
        flow.nowScenePlan = start;
        var sound = GameSound.AttachTo(HeadlessHost.Scene);
        host.Step(2);
        Assert.Equal(0, audio.Count(sound.Bank.ButtonPop));

        // Only the step from the start screen into the game should pop. The round goes start,
        // game, clear, start, game, which holds that step twice.
        flow.nowScenePlan = inGame;
        host.Step(30);
        flow.nowScenePlan = new GameProgressManager.ScenePlan { sceneName = SceneName.Clear };
        host.Step(30);
        flow.nowScenePlan = start;
        host.Step(30);
        flow.nowScenePlan = inGame;
        host.Step(2);

        Assert.Equal(2, audio.Count(sound.Bank.ButtonPop));
    }

    [Fact]
    public void Search_RepeatedOverAHeardScene_MakesNoGarbage()
    {
        // A few of the things it listens to, already heard after the first searches; the scene's
        // searches go on several times a second in every stage, so each one must leave nothing behind.
        for (var i = 0; i < 3; i++)
        {
            new Node("button " + i).AddComponent<Button>();
            new Node("piece " + i).AddComponent<Praline.Game.Props.SolidObject>();
        }

        var sound = GameSound.AttachTo(HeadlessHost.Scene);
        var framesPerSearch = (int)MathF.Ceiling(sound.searchInterval / host.FrameTime);
        // Lets the first searches hook the buttons and pieces and grow their buffers, since that
        // may allocate; only the repeats after it are measured.
        host.Step(3 * framesPerSearch);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the current thread alone, so the figure means something only while
        // the host steps on the test's own thread.
        host.Step(4 * framesPerSearch);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

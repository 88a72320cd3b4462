/*
 * Tests how sounds started through AudioSource and the static Audio class reach a
 * SilentAudioBackend, so no sound device is needed. The constructor installs the backend once the
 * host exists, and Dispose clears it before ending the host. A test builds a source with
 * NewSource, moves game time with host.Step, then asks the backend what is playing, how loud and
 * at what pitch. Audio's backend, volume and mute are static, so they outlive a single source and
 * are shared with the host.
 */
using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // A power of two, so that game time adds up exactly and the frame a clip ends on is certain.
    private const float FrameTime = 1f / 64f;

    private readonly HeadlessHost host = new(frameTime: FrameTime);
    private readonly SilentAudioBackend backend = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists here. The order matters
    /// because starting a host swaps in another backend, as the HostRun test shows.
    /// </summary>
    public AudioSourceTests() => Engine.Audio.Audio.Backend = backend;

    public void Dispose()
    {
        Engine.Audio.Audio.Backend = null;
        host.Dispose();
    }

    [Fact]
    public void Play_OneShotClip_IsPlayingUntilItsLengthOfGameTimePassed()
    {
        var source = NewSource(ClipFixtures.Constant(0.25f));

        source.Play();
        // 0.25 s at 1/64 s per frame is 16 frames: after 15 the sound has 1/64 s left, and the
        // next frame ends it.
        host.Step(15);
        Assert.True(source.isPlaying);
        host.Step(1);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_Loop_VolumeAndPitchChangesReachTheSoundInTheSameFrame()
    {
        var source = NewSource(ClipFixtures.Constant(0.05f), loop: true);
        source.volume = 0.8f;
        source.Play();
        var changer = source.Node.AddComponent<Changer>();
        changer.Source = source;

        // 100 frames are about 1.56 s, many laps of the 0.05 s clip, so a source that is still
        // playing has really looped.
        host.Step(100);

        Assert.True(source.isPlaying);
        // In frame 100 the changer sets volume 0, and in frame 99 it set 0.9, so a change that
        // reached the backend one frame late would show here.
        Assert.Equal(Changer.VolumeAt(Engine.Timing.Time.frameCount), backend.VolumeOf(source.MainVoice));
        Assert.Equal(1.5f, backend.PitchOf(source.MainVoice));
    }

    [Fact]
    public void Disable_WithMainSoundAndOneShots_StopsThemAll()
    {
        var source = NewSource(ClipFixtures.Constant(1f), loop: true);
        source.Play();
        var shot = source.PlayOneShot(ClipFixtures.Constant(1f), 0.5f, 2f);
        Assert.Equal(2, backend.PlayingCount);

        source.Enabled = false;

        Assert.False(source.isPlaying);
        Assert.False(backend.IsPlaying(shot));
        // A disabled source must refuse new sounds too: Play starts nothing and PlayOneShot hands
        // back an empty voice.
        source.Play();
        Assert.True(source.PlayOneShot(ClipFixtures.Constant(1f)).IsNone);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void Destroy_PlayingSource_StopsItsSound()
    {
        var source = NewSource(ClipFixtures.Constant(1f), loop: true);
        source.Play();

        EngineObject.Destroy(source.Node);
        // Destroy takes effect at the end of a frame, so the sound can stop no earlier than this
        // step.
        host.Step(1);

        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void PlayOneShot_ScalesBySourceVolumeAndSanitisesValues()
    {
        var source = NewSource(null);
        source.volume = 0.5f;

        var half = source.PlayOneShot(ClipFixtures.Constant(1f), 0.5f);
        var wild = source.PlayOneShot(ClipFixtures.Constant(1f), float.NaN, 100f);

        // 0.5 from the source times 0.5 from the call gives 0.25. A NaN volume becomes silence and
        // a pitch of 100 is held at the maximum.
        Assert.Equal(0.25f, backend.VolumeOf(half));
        Assert.Equal(0f, backend.VolumeOf(wild));
        Assert.Equal(Engine.Audio.Audio.MaximumPitch, backend.PitchOf(wild));
    }

    [Fact]
    public void Muted_SilencesTheBackendButSoundsKeepTheirState()
    {
        var source = NewSource(ClipFixtures.Constant(0.25f));
        source.Play();

        Engine.Audio.Audio.Muted = true;
        Assert.Equal(0f, backend.MasterVolume);
        Assert.True(source.isPlaying);
        // Muting doesn't pause: the 16 frames use up the 0.25 s clip just as they would with
        // sound.
        host.Step(16);
        Assert.False(source.isPlaying);

        Engine.Audio.Audio.Volume = 0.5f;
        // A volume set while muted is remembered but held back from the backend until the mute is
        // lifted.
        Assert.Equal(0f, backend.MasterVolume);
        Engine.Audio.Audio.Muted = false;
        Assert.Equal(0.5f, backend.MasterVolume);
    }

    [Fact]
    public void Backend_Replaced_StopsTheOldOnesSoundsAndCarriesMute()
    {
        Engine.Audio.Audio.Muted = true;
        var voice = Engine.Audio.Audio.PlayOneShot(ClipFixtures.Constant(1f));
        var next = new SilentAudioBackend();

        Engine.Audio.Audio.Backend = next;

        Assert.False(backend.IsPlaying(voice));
        Assert.Equal(0f, next.MasterVolume);
    }

    [Fact]
    public void HostRun_StartsSilentAndUnmuted_AndItsEndStopsItsSoundsButNotTheOuterOnes()
    {
        Engine.Audio.Audio.Muted = true;
        var outer = Engine.Audio.Audio.PlayOneShot(ClipFixtures.Constant(1f), 0.5f);
        var inner = new SilentAudioBackend();
        AudioVoice voice;

        // A nested host gets its own audio state for its lifetime, and disposing it restores the
        // outer backend and mute. The outer voice keeps playing throughout.
        using (new HeadlessHost())
        {
            Assert.False(Engine.Audio.Audio.Muted);
            Assert.NotSame(backend, Engine.Audio.Audio.Backend);
            Engine.Audio.Audio.Backend = inner;
            voice = Engine.Audio.Audio.PlayOneShot(ClipFixtures.Constant(1f));
            Assert.True(inner.IsPlaying(voice));
        }

        Assert.False(inner.IsPlaying(voice));
        Assert.True(backend.IsPlaying(outer));
        Assert.True(Engine.Audio.Audio.Muted);
        Assert.Same(backend, Engine.Audio.Audio.Backend);
    }

    private static AudioSource NewSource(AudioClip? clip, bool loop = false)
    {
        var source = new Node("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    private sealed class Changer : Behaviour
    {
        public AudioSource? Source { get; set; }

        public static float VolumeAt(int frame) => (frame % 10) / 10f;

        protected internal override void Update()
        {
            // Source is assigned after AddComponent returns but before the first step, so it is
            // set by the time Update runs.
            Source!.volume = VolumeAt(Engine.Timing.Time.frameCount);
            Source.pitch = 1.5f;
        }
    }
}

/*
 * Checks the engine's built-in components through a GameHarness: camera mapping, flag-driven
 * animation, particles, sound and image fill, and the cost of waking a behaviour. Each test
 * attaches components to fresh scene objects, advances time with Frames or Seconds, and reads the
 * state back. Sound is judged by what the harness's audio recorded. Several tests depend on exact
 * elapsed time, so changing a wait changes what they prove.
 */
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Core;

public class ComponentTests
{
    /// <summary>
    /// Half the height is the size and half the width is size × w / h: 5.4 × 1024 / 768 = 7.2. An
    /// aspect of 1.5 asks for a half width of at least 8.1, so at 4:3 the half height grows to 8.1
    /// / (4 / 3) = 6.075.
    /// </summary>
    [Theory]
    // screen, orthographic size, optional aspect -> world x at the right edge, world y at the top edge
    [InlineData(1920, 1080, 5.4f, 0f, 9.6f, 5.4f)]
    [InlineData(1280, 720, 5.4f, 0f, 9.6f, 5.4f)]
    [InlineData(1024, 768, 5.4f, 0f, 7.2f, 5.4f)]
    // an aspect of 1.5 keeps the view at least 1.5 × 2 × 5.4 wide: a 4:3 screen zooms out
    [InlineData(1024, 768, 5.4f, 1.5f, 8.1f, 6.075f)]
    // ... and a wider screen shows more at the sides
    [InlineData(1920, 1080, 5.4f, 1.5f, 9.6f, 5.4f)]
    public void The_camera_maps_screen_edges_to_the_world(int w, int h, float size, float aspect, float right, float top)
    {
        var harness = new GameHarness(screenWidth: w, screenHeight: h);
        var cam = new SceneObject(harness.Runtime, "Main Camera") { LocalPosition = new Vector3(2, 1, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        if (aspect > 0) cam.Aspect = aspect;

        // Screen y is 0 at the top, so (w, 0) is the top right corner; the camera's own position,
        // (2, 1), shifts the result.
        var corner = cam.ScreenToWorldPoint(new Vector3(w, 0, 0));
        Assert.Equal(2 + right, corner.X, 3);
        Assert.Equal(1 + top, corner.Y, 3);
        var back = cam.WorldToScreenPoint(new Vector3(corner.X, corner.Y, 0));
        Assert.Equal(w, back.X, 2);
        Assert.Equal(0, back.Y, 2);
    }

    [Fact]
    public void The_walking_flag_drives_the_walk_and_rests_the_parts_when_it_stops()
    {
        var h = new GameHarness();
        var figure = new SceneObject(h.Runtime, "customer");
        var leg = new SceneObject(h.Runtime, "leg", figure) { LocalPosition = new Vector3(0, -1, 0) };
        var anim = figure.AddComponent<Animator>().With(new Oscillation(leg, OscillationChannel.RotationZ, 20f, 2f, flag: "Walking"));
        h.Frames(10);
        Assert.Equal(0f, leg.LocalRotationZ);

        anim.SetBool("Walking", true);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { h.Frames(1); seen.Add(leg.LocalRotationZ); }
        Assert.True(seen.Max() > 10f && seen.Min() < -10f);

        anim.SetBool("Walking", false);
        // The swing must end on exactly its rest value, not merely near it, hence the comparison
        // without a tolerance.
        h.Seconds(1.5f);
        Assert.Equal(0f, leg.LocalRotationZ);
        Assert.Equal(new Vector3(0, -1, 0), leg.LocalPosition);

        // a copy walks on its own: stopping it leaves the first walking
        anim.SetBool("Walking", true);
        var copy = figure.Copy(new Vector3(5, 0, 0)).Require<Animator>();
        copy.SetBool("Walking", false);
        Assert.True(anim.GetBool("Walking"));
        Assert.False(copy.GetBool("Walking"));
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var h = new GameHarness();
        var belt = new SceneObject(h.Runtime, "belt");
        var anim = belt.AddComponent<Animator>().With(new Oscillation(belt, OscillationChannel.PositionX, 0.2f, 3f));
        anim.Enabled = false;
        h.Seconds(1f);
        Assert.Equal(0f, belt.LocalPosition.X);
        anim.Enabled = true;
        h.Seconds(0.3f);
        Assert.NotEqual(0f, belt.LocalPosition.X);
    }

    [Fact]
    public void A_particle_effect_plays_at_its_object_and_dies_down_after_stop()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "fireworkPS") { LocalPosition = new Vector3(3, 3, 0) };
        var pe = o.AddComponent<ParticleEffect>();
        pe.Sprites = new[] { h.Runtime.Assets.Sprite("spark") };
        pe.Loop = true;
        pe.Rate = 30;
        h.Frames(1);
        Assert.False(pe.IsPlaying);
        pe.Play();
        Assert.True(pe.IsPlaying);
        // The burst is emitted inside Play itself: no frame has run since.
        Assert.Equal(pe.Burst, pe.AliveCount);
        h.Seconds(0.5f);
        pe.Stop();
        Assert.False(pe.IsPlaying);
        Assert.True(pe.HasParticles);
        // Lifetime.Y is the upper bound of a particle's life, so just past it even one born right
        // before Stop is gone.
        h.Seconds(pe.Lifetime.Y + 0.1f);
        Assert.False(pe.HasParticles);
    }

    // plays one after another, as fast taps give them: the pool grows to hold them all, up to the effect's cap (never
    // below 128), and what lives already lives on through the growth
    [Theory]
    [InlineData(18, 128, 3, 54)]
    [InlineData(70, 160, 3, 160)]
    [InlineData(70, 90, 3, 128)]
    [InlineData(300, 128, 1, 128)]
    public void Plays_that_overlap_keep_every_particle_up_to_the_cap(int burst, int max, int plays, int alive)
    {
        // Three plays of 18 leave 54; three of 70 would make 210 and are cut to 160; a cap of 90
        // counts as 128; a single burst of 300 is cut to 128.
        var h = new GameHarness();
        var pe = new SceneObject(h.Runtime, "hit").AddComponent<ParticleEffect>();
        pe.Burst = burst;
        pe.MaxParticles = max;
        // Equal bounds give every particle the same 0.5 s life, which makes the times of death
        // below predictable.
        pe.Lifetime = new Vector2(0.5f, 0.5f);
        h.Frames(1);
        for (int i = 0; i < plays; i++)
        {
            pe.Play();
            h.Seconds(0.1f);
        }
        Assert.Equal(alive, pe.AliveCount);
        // Brings the time since the first play to 0.55 s: its particles died at 0.5, while those
        // of the second play, made at 0.1, last until 0.6. With 54 alive and bursts of 18, 36
        // remain.
        h.Seconds(0.55f - 0.1f * plays);
        // the first play's particles die first, at their full lifetime: none was lost or restarted as the pool grew
        Assert.Equal(Math.Max(0, alive - burst), pe.AliveCount);
        // For three plays this reaches 0.85 s, past the last play's end at 0.7.
        h.Seconds(0.1f * plays);
        Assert.False(pe.HasParticles);
    }

    [Fact]
    public void A_sound_source_switched_on_sounds_and_switched_off_stops()
    {
        var h = new GameHarness();
        var bar = new SceneObject(h.Runtime, "timeBar");
        var src = bar.AddComponent<SoundSource>();
        src.Clip = h.Runtime.Assets.Clip("timerWarning");
        src.Loop = true;
        src.PlayOnEnable = true;
        src.Enabled = false;
        h.Frames(1);
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        Assert.True(src.IsPlaying);
        h.Seconds(3f);
        Assert.True(src.IsPlaying);
        bar.SetActive(false);
        Assert.False(src.IsPlaying);
        // One entry after three seconds of looping: the clip is started once, not once per round.
        Assert.Equal(new[] { "timerWarning" }, h.Audio.Played);
    }

    [Fact]
    public void A_sound_sounds_under_its_channel_volume_and_a_loop_follows_a_change_at_once()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "sounds");
        var music = o.AddComponent<SoundSource>();
        music.Clip = h.Runtime.Assets.Clip("musicLoop");
        music.Loop = true;
        music.Volume = 0.6f;
        music.Channel = SoundChannel.Music;
        var effects = o.AddComponent<SoundSource>();
        effects.Volume = 0.5f;
        h.Runtime.Mix.Music = 0.5f;
        h.Runtime.Mix.Effects = 0.2f;

        music.Play();
        // The source's own volume times its channel's: 0.6 × 0.5 = 0.3 here, and 0.5 × 0.2 = 0.1
        // for the one-shot.
        Assert.Equal(0.3f, h.Audio.VolumeOf(music.Voice), 4);
        effects.PlayOneShot(h.Runtime.Assets.Clip("buttonClick"));
        Assert.Equal(0.1f, h.Audio.LastVolume, 4);

        h.Runtime.Mix.Music = 0f;
        // A voice already sounding keeps its old volume until ApplyMix hands it the new one, and
        // at 0 it goes on playing silently.
        Assert.Equal(0.3f, h.Audio.VolumeOf(music.Voice), 4);
        music.ApplyMix();
        Assert.Equal(0f, h.Audio.VolumeOf(music.Voice), 4);
        Assert.True(music.IsPlaying);
        // out-of-range settings are held to 0..1
        h.Runtime.Mix.Effects = float.NaN;
        Assert.Equal(0f, h.Runtime.Mix.Effects);
        h.Runtime.Mix.Music = 3f;
        Assert.Equal(1f, h.Runtime.Mix.For(SoundChannel.Music));
    }

    [Fact]
    public void Image_fill_amount_is_kept_within_0_and_1()
    {
        var h = new GameHarness();
        var img = new SceneObject(h.Runtime, "LoadingBar").AddComponent<Image>();
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        // NaN compares false against both bounds, so a plain range check would let it through; it
        // has to come out as 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    // met by no other test: its class is first seen here
    private sealed class FirstOfItsClass : Behaviour
    {
        /// <summary>
        /// This array is an allocation made when the class is initialised, so it has to happen
        /// before the measured stretch.
        /// </summary>
        private static readonly int[] s_steps = [1, 2, 3];
        public int Sum;
        protected override void Update() => Sum += s_steps[0];
    }

    [Fact]
    public void A_behaviour_of_a_class_not_met_before_comes_to_life_in_play_without_allocating()
    {
        var h = new GameHarness();
        var o = new SceneObject(h.Runtime, "later");
        // Kept inactive so that no Update of this class runs before the counting starts.
        o.SetActive(false);
        var b = o.AddComponent<FirstOfItsClass>();
        h.Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        o.SetActive(true);
        h.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each Update adds 1, so 2 shows that it ran in both measured frames and the zero bytes
        // are not those of an idle object.
        Assert.Equal(2, b.Sum);
    }
}

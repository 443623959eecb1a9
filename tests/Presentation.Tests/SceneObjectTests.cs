/*
 * Checks a camera, a particle system, a sprite animator and a texture by setting them up in code
 * and reading their state back, without opening a window. Time passes for the timed components
 * when a test calls Step, so their expected values follow from the number of frames times the
 * frame length. The camera cases depend on the 1280 × 720 screen of the base class, whose centre
 * is (640, 360).
 */
namespace PivraEngine.Presentation.Tests;

public sealed class SceneObjectTests : PresentationTest
{
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 0f, 740f, 360f)]
    [InlineData(-6.4f, -3.6f, 0f, 0f)]
    [InlineData(3f, 2.5f, 940f, 610f)]
    public void An_orthographic_camera_maps_world_points_to_screen_pixels_and_back(float wx, float wy, float sx, float sy)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Half the view height in world units: 7.2 units over 720 pixels make 100 pixels a unit,
        // so world (3, 2.5) lands on (640 + 300, 360 + 250) = (940, 610).
        camera.orthographicSize = 3.6f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, screen.x, 2);
        Assert.Equal(sy, screen.y, 2);
        // Screen z is the distance from the camera, here from -10 to the plane at 0; the way back
        // needs the same 10 to land on that plane.
        Assert.Equal(10f, screen.z, 3);
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx, world.x, 2);
        Assert.Equal(wy, world.y, 2);
        Assert.Equal(0f, world.z, 3);

        // A moved camera shifts everything by the same world offset.
        camera.transform.position = new Vector3(2f, 1f, -10f);
        var moved = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx + 2f, moved.x, 2);
        Assert.Equal(wy + 1f, moved.y, 2);
    }

    [Fact]
    public void A_particle_system_emits_at_its_rate_ages_particles_out_and_colours_them_over_life()
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 2f;
        ps.main.startColor = Color.white;
        ps.emission.rateOverTime = 50f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0.5f, 10) });
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = Color.white;
        ps.colorOverLifetime.endColor = new Color(1f, 0f, 0f, 0f);
        Step(30, 0.02f); // 0.6 s: 30 from the rate, 10 from the burst
        // The lifetime of 1 s is longer than the 0.6 s run, so no particle has died yet; the range
        // allows for rounding in the timing.
        Assert.InRange(ps.particleCount, 38, 42);
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());
        var oldest = ps.Particles.ToArray().MaxBy(p => p.Age);
        var (color, _) = ps.Appearance(oldest);
        // At an age near 0.6 of its life, green and alpha have faded from 1 to about 0.4.
        Assert.True(color.g < 0.5f && color.a < 0.5f, $"colour at age {oldest.Age}: {color}");
        Assert.True(oldest.Position.magnitude > 0.5f, "particles move");
        ps.Stop();
        // Stopping ends emission but leaves living particles to age out, and 1.2 s outlasts the 1
        // s lifetime of the youngest.
        Step(60, 0.02f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_sprite_animation_shows_its_frames_in_time_and_a_one_shot_stops_on_the_last()
    {
        var texture = new Texture2D(64, 16);
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(texture, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToArray();
        var go = new GameObject("Coin");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnimator>();
        anim.frames = frames;
        anim.framesPerSecond = 10f;
        anim.loop = false;
        var done = 0;
        anim.onComplete = () => done++;
        // At 10 frames a second each sprite lasts 0.1 s. The uneven steps put the clock near 0.01,
        // 0.16 and 0.26 s, away from the changes at multiples of 0.1, where rounding could pick
        // the neighbour.
        Step(1, 0.01f);
        Assert.Same(frames[0], sr.sprite);
        Step(1, 0.15f);
        Assert.Same(frames[1], sr.sprite);
        Step(1, 0.1f);
        Assert.Same(frames[2], sr.sprite);
        Step(5, 0.1f);
        Assert.Same(frames[3], sr.sprite);
        Assert.False(anim.isPlaying);
        // The clock ran well past the end at 0.4 s, so this also shows that completion is reported
        // once and not on each later frame.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Pixel_arrays_set_in_code_are_read_back_bottom_row_first_and_a_wrong_length_is_refused()
    {
        var texture = new Texture2D(2, 2);
        var pixels = new[] { new Color32(1, 0, 0, 255), new Color32(2, 0, 0, 255), new Color32(3, 0, 0, 255), new Color32(4, 0, 0, 255) };
        texture.SetPixels32(pixels);
        texture.Apply();
        // Index 2 of a two-wide texture is x 0, y 1, so the third colour is found in the upper
        // row.
        Assert.Equal(3 / 255f, texture.GetPixel(0, 1).r, 4);
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3]));
        // Read after the refused call, so it also proves that the short array left the pixels
        // untouched.
        Assert.Equal(pixels, texture.GetPixels32());
    }
}

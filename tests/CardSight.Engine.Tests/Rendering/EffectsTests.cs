/*
 * Checks particle, trail and line effects in fixed 0.1 s frames, so that counts and ages can be
 * worked out by hand. Particle tests get their system from the System helper and either let the
 * host step it, or turn the emission rate off, emit one particle and call Simulate themselves. The
 * trail test steps the host after moving its object, while the line is queried without a frame.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    private readonly EngineHost host = new(new EngineOptions { FrameDelta = 0.1 });

    public void Dispose() => host.Dispose();

    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        // The object stays inactive until setup has run, because activating it starts the system
        // and the settings must be in place by then. The fixed seed makes random choices
        // repeatable.
        var so = SceneObject.CreateInactive("Sparks");
        var ps = so.AddComponent<ParticleSystem>();
        ps.Seed = 7;
        setup(ps);
        so.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emission_rate_and_bursts_add_particles_and_lifetime_removes_them()
    {
        var ps = System(p =>
        {
            p.EmissionRate = 10;
            p.StartLifetime = 0.55f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3)];
        });
        host.Step();
        // In the first 0.1 s the rate of 10 a second gives one particle and the burst at time 0
        // gives five.
        Assert.Equal(5 + 1, ps.ParticleCount);
        host.Run(4);
        // 0.5 s: 5 emitted by rate, the two bursts, nothing old enough to die yet.
        Assert.Equal(5 + 3 + 5, ps.ParticleCount);
        host.Run(2);
        // 0.7 s: the six of the first frame passed their 0.55 s lifetime (born at 0.1 s), none later.
        Assert.Equal(5 + 3 + 5 + 2 - 6, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_its_particles_fade_out()
    {
        var ps = System(p =>
        {
            p.Duration = 0.3f;
            p.Looping = false;
            p.EmissionRate = 10;
            p.StartLifetime = 0.5f;
            p.StartColor = Color.White;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0);
            p.SizeOverLifetimeEnd = 0f;
        });
        host.Run(3);
        Assert.False(ps.IsEmitting);
        // Three frames at 10 a second emit three particles before the 0.3 s duration is up.
        Assert.Equal(3, ps.ParticleCount);
        var first = ps.Particles[0];
        // The oldest was born in the first frame: 0.2 s of its 0.5 s life gone.
        Assert.Equal(0.4f, 1f - ps.ColorOf(first).A, 3);
        // At 0.9 s even the last particle, born at 0.3 s with 0.5 s to live, is gone.
        host.Run(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_bends_a_jet_down_and_speed_is_along_the_forward_axis()
    {
        var ps = System(p =>
        {
            p.EmissionRate = 0;
            p.ShapeAngle = 0;
            p.StartSpeed = 4;
            p.GravityModifier = 1;
            p.StartLifetime = 10;
        });
        ps.SimulateInWorldSpace = true;
        // Turning 90° about Y points forward along +X, and the shape angle of 0 leaves no spread,
        // so a speed of 4 for 0.5 s gives X = 2.
        ps.Transform.EulerAngles = new Vector3(0, 90, 0);
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(2f, p.Position.X, 3);
        Assert.Equal(-9.81f * 0.5f * 0.5f, p.Velocity.Y * 0.5f, 3);
        Assert.True(p.Position.Y < 0);
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(true, 2f)]
    public void Particles_move_with_their_object_unless_simulated_in_world_space(bool worldSpace, float expectedX)
    {
        var ps = System(p =>
        {
            p.EmissionRate = 0;
            p.ShapeAngle = 0;
            p.StartSpeed = 4;
            p.StartLifetime = 10;
            p.SimulateInWorldSpace = worldSpace;
        });
        ps.Transform.EulerAngles = new Vector3(0, 90, 0);
        ps.Emit(1);
        ps.Simulate(0.5f);
        ps.Transform.Position = new Vector3(10, 0, 0);
        // The particle flew 2 along X before the object moved by 10. In local space it is carried
        // along to 12; in world space it stays at 2.
        var world = ps.WorldPositionOf(ps.Particles[0]);
        Assert.Equal(expectedX, world.X, 3);
        Assert.Equal(0f, world.Z, 3);
    }

    [Fact]
    public void A_trail_lays_points_as_the_object_moves_and_forgets_them_after_its_time()
    {
        var so = new SceneObject("Comet");
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 3; i++)
        {
            so.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(3, trail.PositionCount);
        so.Transform.Position = new Vector3(2.2f, 0, 0);
        host.Step();
        // The move of 0.2 is under the minimum vertex distance of 0.5, so no point is added.
        Assert.Equal(3, trail.PositionCount);
        // This runs to 0.7 s, when the newest of the three points, laid at 0.3 s, is 0.4 s old and
        // past the 0.35 s limit.
        host.Run(3);
        // Every laid point expired; the trail starts again where the object rests.
        Assert.Equal(new Vector3(2.2f, 0, 0), Assert.Single(Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition)));
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_object()
    {
        var so = new SceneObject("Line");
        var line = so.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        so.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(new Vector3(1, 3, 0), line.GetWorldPosition(1));
        line.StartWidth = 2;
        line.EndWidth = 0;
        line.WidthMultiplier = 0.5f;
        // Halfway between 2 and 0 the width is 1, and the multiplier halves it.
        Assert.Equal(0.5f, line.WidthAt(0.5f));
    }
}

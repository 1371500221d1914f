using System.Numerics;
using Brivolt.Engine;
using Brivolt.Game.Track;
using Brivolt.Game.Track.Pieces;

namespace Brivolt.Tests.Track;

/// <summary>Spikes that a platform moves into sink into it; their danger stays where it was.</summary>
public class SpikesRetractTests
{
    // The tips of every part still shown, as the renderer draws them: its world height plus or minus half its scaled mesh.
    static float Reach(GameObject spikes, bool flip)
    {
        float reach = flip ? float.MaxValue : float.MinValue;
        foreach (var r in spikes.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.GameObject.ActiveInHierarchy) continue;
            float half = r.MeshScale.Y * r.Transform.LocalScale.Y / 2f;
            reach = flip ? MathF.Min(reach, r.Transform.Position.Y - half) : MathF.Max(reach, r.Transform.Position.Y + half);
        }
        return reach;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spikes_a_platform_moves_into_never_show_through_it_and_keep_their_trigger(bool flip)
    {
        GameObject block = null!, spikes = null!;
        // A teal block rising under standing spikes, or a ceiling sliding down onto hanging ones.
        using var fx = new GameFixture().Load("1", _ =>
        {
            block = flip ? TrackPieces.AntiGravityUpGround(new Vector3(10, 5, 0), 4) : TrackPieces.GroundUp(new Vector3(10, 0, 0), 4);
            spikes = TrackPieces.Spikes(new Vector3(10, flip ? 4.5f : 0.5f, 0), 3.5f, flip);
        });
        var trigger = spikes.GetComponent<BoxCollider>()!;
        var rest = trigger.Bounds;
        fx.Host.AdvanceSeconds(0.2f);
        Assert.Equal(flip ? 4.5f - 0.6f : 0.5f + 0.6f, Reach(spikes, flip), 3);

        block.GetComponent<OneShotGround>()!.OnTap();
        for (int frame = 0; frame < 40; frame++)
        {
            fx.Host.Frame();
            var (lo, hi) = block.GetComponent<BoxCollider>()!.Bounds;
            float face = flip ? lo.Y : hi.Y;
            float pushed = flip ? 4.5f - face : face - 0.5f;
            // Whatever still shows goes no further past the moving face than the spikes have left to sink.
            if (flip) Assert.True(Reach(spikes, flip) >= face - (0.6f - 2f * pushed) - 1e-3f, $"frame {frame}: a tip shows below the ceiling");
            else Assert.True(Reach(spikes, flip) <= face + (0.6f - 2f * pushed) + 1e-3f, $"frame {frame}: a tip shows above the block");
        }
        Assert.Equal(flip ? float.MaxValue : float.MinValue, Reach(spikes, flip));
        Assert.Equal(rest, trigger.Bounds);
    }

    [Fact]
    public void A_spiked_roof_keeps_its_teeth_as_it_moves()
    {
        GameObject roof = null!;
        using var fx = new GameFixture().Load("1", _ => roof = TrackPieces.SpikedRoof(new Vector3(10, 5, 0), 4, "RoofSpikeDown"));
        var teeth = roof.GetComponentsInChildren<SpikesRetract>();
        Assert.NotEmpty(teeth);
        fx.Host.AdvanceSeconds(0.5f);
        Assert.All(teeth, t => Assert.False(t.Enabled));
    }

    [Fact]
    public void Spikes_on_a_ground_that_never_moves_stay_as_they_are()
    {
        GameObject spikes = null!;
        using var fx = new GameFixture().Load("1", _ =>
        {
            TrackPieces.Ground(new Vector3(10, 0, 0), 4);
            spikes = TrackPieces.Spikes(new Vector3(10, 0.5f, 0), 3.5f);
        });
        fx.Host.AdvanceSeconds(0.5f);
        Assert.False(spikes.GetComponent<SpikesRetract>()!.Enabled);
        Assert.Equal(1.1f, Reach(spikes, false), 3);
    }
}

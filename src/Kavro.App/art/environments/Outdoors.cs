using System.Numerics;
using Kavro.Platform.Rendering;

namespace Kavro.App.Art;

/// <summary>What every outdoor place stands in: ground, sky with clouds, far hills, and the edge
/// of the walkable square, where scenery stands and invisible walls keep the characters in.</summary>
public static class Outdoors
{
    public static void Ground(EnvironmentBuilder env, Color ground, Color horizon, Color zenith, Color hills)
    {
        env.Underlay(StaticGeometry.Layer.Sky, OutdoorMeshes.Sky(horizon, zenith));
        env.Glow(StaticGeometry.Layer.Sky, NightMeshes.Sky());
        env.Underlay(StaticGeometry.Layer.Ground, OutdoorMeshes.Ground(70, ground));
        env.Floor(new Vector2(80, 80));
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9 + 0.35f;
            env.Underlay(StaticGeometry.Layer.Ground, OutdoorMeshes.Hill(new Vector3(MathF.Cos(a) * 48, -1, MathF.Sin(a) * 48), new Vector3(16 + i % 3 * 5, 7 + i % 4 * 2.5f, 10), i % 2 == 0 ? hills : hills.Shade(0.92f)));
            env.Underlay(StaticGeometry.Layer.Sky, OutdoorMeshes.Cloud(new Vector3(MathF.Cos(a + 0.3f) * 55, 26 + i % 3 * 5, MathF.Sin(a + 0.3f) * 55), 3f + i % 2));
        }
    }

    /// <summary>A street lamp standing at <paramref name="at"/>, lit at night.</summary>
    public static void StreetLamp(EnvironmentBuilder env, Vector3 at, Color pole)
    {
        env.Solid(OutdoorMeshes.StreetLamp(pole, Paints.Yellow.Shade(1.5f)).Placed(at));
        env.NightLamp(NightMeshes.StreetLampHead().Placed(at), at, 2.6f);
    }

    /// <summary>Scenery from <paramref name="scenery"/> (called with a running number) round a
    /// square of the given size centred on the origin, with invisible walls along its sides, and
    /// what of it shines at night from <paramref name="nightGlow"/> (called with the same number). The
    /// scenery is solid, so the camera stays out of it.</summary>
    public static void Edge(EnvironmentBuilder env, Vector2 size, Func<int, MeshData> scenery, float spacing = 2.6f, Func<int, MeshData>? nightGlow = null)
    {
        var (hx, hz) = (size.X / 2, size.Y / 2);
        var i = 0;
        // Piece n stands where, and turned as, the count after it (n + 1) puts it, as the scenery always has.
        void Stand(Func<int, Vector3> at)
        {
            var piece = i++;
            var (position, yaw) = (at(i), i * 37f);
            env.Solid(scenery(piece).Placed(position, yaw));
            if (nightGlow != null) env.Glow(nightGlow(piece).Placed(position, yaw));
        }
        for (var x = -hx; x <= hx + 1e-3f; x += spacing)
        {
            Stand(n => new Vector3(x, 0, hz + 1 + n % 2 * 0.8f));
            Stand(n => new Vector3(x + spacing / 2, 0, -hz - 1 - n % 2 * 0.8f));
        }
        for (var z = -hz + spacing; z < hz; z += spacing)
        {
            Stand(n => new Vector3(hx + 1 + n % 2 * 0.8f, 0, z));
            Stand(n => new Vector3(-hx - 1 - n % 2 * 0.8f, 0, z + spacing / 2));
        }
        env.Block(new Vector3(0, 1.5f, hz + 0.5f), new Vector3(size.X + 2, 3, 1));
        env.Block(new Vector3(0, 1.5f, -hz - 0.5f), new Vector3(size.X + 2, 3, 1));
        env.Block(new Vector3(hx + 0.5f, 1.5f, 0), new Vector3(1, 3, size.Y + 2));
        env.Block(new Vector3(-hx - 0.5f, 1.5f, 0), new Vector3(1, 3, size.Y + 2));
    }
}

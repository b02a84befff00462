/*
 * Checks that GpuTally's running counts of textures, render targets and meshes, with their bytes,
 * follow what is uploaded and disposed. Now takes snapshots before, during and after one offscreen
 * run, and they are compared as differences, since the static counters may already hold other
 * objects.
 */
using Kavro.Platform.Rendering;

namespace Kavro.Platform.Tests.Rendering;

public class GpuTallyTests
{
    private static readonly MeshData Ball = MeshBuilder.Sphere(1, 8, 4);

    private static (int, long, int, long, int, long) Now() =>
        (GpuTally.Textures, GpuTally.TextureBytes, GpuTally.RenderTargets, GpuTally.RenderTargetBytes, GpuTally.Meshes, GpuTally.MeshBytes);

    [DisplayFact]
    public void Uploads_CountWhileHeld_ReuploadsCountOnce_AndReleasesGiveEverythingBack()
    {
        var (before, held, reuploaded, after) = OffscreenGraphics.Run(() =>
        {
            var before = Now();
            var texture = new Texture(8, 4);
            texture.Upload();
            // Supersample 2 doubles both sides, so the target is tallied as 20 x 10 pixels.
            var target = new RenderTarget(10, 5, supersample: 2);
            var mesh = new Mesh("ball", Ball);
            mesh.Upload();
            var held = Now();
            // The new picture has 16 x 4 pixels in place of 8 x 4, so at four bytes each the bytes
            // go from 128 to 256 while the texture count stays the same.
            texture.SetPixels(ImageData.Generate(16, 4, (_, _) => Color.White));
            texture.Upload();
            var reuploaded = Now();
            texture.Dispose();
            target.Dispose();
            mesh.Dispose();
            return (before, held, reuploaded, Now());
        });

        // Position, normal, texture coordinate and colour a vertex, two bytes an index.
        var ballBytes = Ball.VertexCount * 36L + Ball.Indices.Count * 2L;
        Assert.Equal((before.Item1 + 1, before.Item2 + 8 * 4 * 4, before.Item3 + 1, before.Item4 + 20 * 10 * 8, before.Item5 + 1, before.Item6 + ballBytes), held);
        Assert.Equal(held with { Item2 = held.Item2 + 8 * 4 * 4 }, reuploaded);
        Assert.Equal(before, after);
    }
}

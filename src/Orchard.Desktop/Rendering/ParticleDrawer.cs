using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>Draws the live particles of every active particle system as camera-facing pictures: their sprite, or a soft disc.</summary>
internal sealed class ParticleDrawer(GpuResources gpu)
{
    private readonly List<(ParticleSystem System, int Layer)> systems = [];

    public void BeginFrame() => systems.Clear();

    /// <summary>Systems with particles met so far this frame.</summary>
    public int Count => systems.Count;

    public void Consider(Component component, int layer)
    {
        if (component is ParticleSystem { ParticleCount: > 0 } system)
        {
            systems.Add((system, layer));
        }
    }

    public bool AnyInMask(int mask)
    {
        foreach (var (_, layer) in systems)
        {
            if ((mask & (1 << layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws the systems on the camera's layers; call inside the camera's 3D pass with depth writes off.</summary>
    public void Draw(Camera camera, int mask)
    {
        if (systems.Count == 0)
        {
            return;
        }

        var right = camera.Entity.Right * 0.5f;
        var up = camera.Entity.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var (system, layer) in systems)
        {
            if ((mask & (1 << layer)) == 0)
            {
                continue;
            }

            Rlgl.SetTexture(system.Sprite is { } sprite ? gpu.Texture(sprite).Id : gpu.SoftDisc.Id);
            Rlgl.Begin(DrawMode.Quads);
            var turns = system.Spin != 0f;
            var tumbles = system.Tumbles;
            foreach (ref readonly var p in system.Particles)
            {
                Rlgl.CheckRenderBatchLimit(4);
                var c = GpuResources.ToColor(p.Color);
                var r = right * p.Size;
                var u = up * p.Size;
                if (turns)
                {
                    var (sin, cos) = MathF.SinCos(p.Angle);
                    (r, u) = ((r * cos) + (u * sin), (u * cos) - (r * sin));
                }

                if (tumbles)
                {
                    // Seen turning over: the quad narrows to an edge and widens again as the particle spins.
                    r *= 0.25f + (0.75f * MathF.Abs(MathF.Cos((p.Angle * 0.7f) + (p.Pick * 5f))));
                }

                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r + u, 0f, 0f);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}

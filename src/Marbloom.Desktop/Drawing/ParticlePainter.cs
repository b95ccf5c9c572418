/*
 * Turns a particle system's live particles into textured quads, for the world view or for a
 * canvas. Both public overloads pass their mapping and its scale to one generic method, which maps
 * each centre to the window and sends the quads in runs of limited size.
 */
using System.Numerics;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;

namespace Marbloom.Desktop.Drawing;

/// <summary>Draws each live particle as a square facing the screen, its sprite (or a soft dot) tinted by its colour.</summary>
internal sealed class ParticlePainter(TextureStore textures)
{
    private const int PARTICLES_PER_RUN = ImmediateQuads.MAX_VERTICES_PER_RUN / 4;

    /// <summary>
    /// Kept for the painter's life, because the store marks an upload on the texture itself: a dot
    /// made anew for each draw would be uploaded again.
    /// </summary>
    private readonly Sprite _softDot = SoftDot.Create();

    public void Draw(ParticleSystem system, in ScreenMapping screen) => Draw(system, screen, screen.PixelsPerUnit);

    /// <summary>Draws a system on a canvas element: its positions and sizes in canvas units, over the world.</summary>
    public void Draw(ParticleSystem system, in CanvasMapping canvas) => Draw(system, canvas, canvas.PixelsPerUnit);

    private void Draw<TMapping>(ParticleSystem system, in TMapping screen, float pixelsPerUnit)
        where TMapping : struct, IWindowMapping
    {
        var particles = system.Particles;
        if (particles.IsEmpty)
            return;
        var toWorld = system.ParticleToWorld;
        var textureId = textures.For(system.Sprite ?? _softDot).Id;
        // The last run may be shorter: with 10 particles and 4 to a run, the runs hold 4, 4 and 2.
        for (var start = 0; start < particles.Length; start += PARTICLES_PER_RUN)
        {
            var end = Math.Min(start + PARTICLES_PER_RUN, particles.Length);
            ImmediateQuads.Begin(textureId, (end - start) * 4);
            for (var i = start; i < end; i++)
            {
                var particle = particles[i];
                var centre = screen.ToWindow(Vector3.Transform(particle.Position, toWorld));
                // Size is the full side, so 2 units at 50 pixels per unit give a half of 50. It is
                // applied after the mapping, so the system's rotation and scale move only the
                // centre.
                var half = particle.Size * pixelsPerUnit * 0.5f;
                // Window y grows downward, so +half is the lower edge and takes v = 1.
                ImmediateQuads.Quad(
                    centre + new Vector2(-half, half),
                    centre + new Vector2(-half, -half),
                    centre + new Vector2(half, -half),
                    centre + new Vector2(half, half),
                    new Vector2(0f, 1f),
                    new Vector2(0f, 0f),
                    new Vector2(1f, 0f),
                    new Vector2(1f, 1f),
                    RaylibColors.From(particle.Color));
            }

            ImmediateQuads.End();
        }
    }
}

/*
 * Draws particle systems and clip animations as quads through Gfx.Rect, with pictures looked up by
 * name in the texture cache. Both methods build one matrix per particle or part, its local steps
 * multiplied in before the object's own transform, and skip what would be invisible. Clip parts
 * without a picture are built as outlines in outerLocal and outerWorld, buffers held by the class,
 * so each part clears and refills them before filling and feathering.
 */
using System.Numerics;
using Raylib_cs;
using Vellmora.Engine.UI;

namespace Vellmora.Desktop.Rendering;

/// <summary>Particle systems and clip animations.</summary>
public sealed partial class UiRenderer
{
    private void DrawParticles(GParticles system, in Matrix3x2 m, float alpha, Rgba tint)
    {
        var list = system.Particles;
        if (list.Count == 0)
        {
            return;
        }

        DrawnObjects++;
        var effect = system.Effect;
        // A named picture that cannot be loaded also gives null, so the system falls back to its
        // generated shape, not the placeholder.
        var picture = effect.Texture != null ? textures.GetByName(effect.Texture) : null;
        uint texture;
        float u0, u1, v0, v1;
        if (picture is { } p)
        {
            texture = p.Id;
            (u0, v0, u1, v1) = (p.U0, p.V0, p.U1, p.V1);
        }
        else
        {
            // One cell of the generated sheet, inset half a texel so neighbours never bleed in.
            var sheet = textures.Particles;
            // The shape's numeric value is its cell's index, so the enum must keep the sheet's
            // order: circle, square, star, spark.
            var cell = (int)effect.Shape;
            // The sheet is 256 pixels wide, so cell 2 is sampled from pixel 128.5 to 191.5.
            var half = 0.5f / sheet.Width;
            texture = sheet.Id;
            (u0, v0, u1, v1) = (sheet.U(cell / 4f + half), sheet.V0, sheet.U((cell + 1) / 4f - half), sheet.V1);
        }

        var spark = picture == null && effect.Shape == ParticleShape.Spark;
        if (effect.Additive)
        {
            SetBlend(true);
        }

        for (var i = 0; i < list.Count; i++)
        {
            var particle = list[i];
            var (size, color) = system.Look(particle);
            var c = Mix(color, tint, alpha);
            if (c.A == 0 || size <= 0)
            {
                continue;
            }

            // Sparks streak along their flight; other shapes spin.
            float angle;
            if (spark)
            {
                // The spark's long axis is the cell's x axis, so the velocity's angle lines it up
                // with the flight.
                angle = MathF.Atan2(particle.Velocity.Y, particle.Velocity.X);
                size *= 1.6f;
            }
            else
            {
                angle = particle.Rotation * MathF.PI / 180f;
            }

            var pm = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(particle.Position) * m;
            var half = size / 2;
            Gfx.Rect(texture, pm, -half, -half, half, half, u0, v0, u1, v1, c);
        }

        // Skipped particles only continue the loop, so the blend is always switched back here.
        if (effect.Additive)
        {
            SetBlend(false);
        }
    }

    private void DrawClip(GClip clip, in Matrix3x2 m, float alpha, Rgba tint)
    {
        DrawnObjects++;
        foreach (var part in clip.Clip.Parts)
        {
            var pose = clip.PoseOf(part);
            var a = alpha * pose.Alpha;
            // An alpha of 1/512 is about 0.498 of 255, under half a step of a colour byte.
            if (a <= 1f / 512 || part.Width <= 0 || part.Height <= 0)
            {
                continue;
            }

            // The part turns and scales about its pivot, which the pose places in the clip.
            var pivot = new Vector2(part.PivotX * part.Width, part.PivotY * part.Height);
            // Factors apply left to right: the pivot moves to the origin, stays there through
            // scale and rotation, then lands on the pose's position.
            var pm = Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(pose.ScaleX, pose.ScaleY)
                * Matrix3x2.CreateRotation(pose.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pose.X, pose.Y)
                * m;
            var name = pose.Texture ?? part.Texture;
            if (name != null)
            {
                if (textures.GetByName(name) is { } tex)
                {
                    Gfx.Rect(tex.Id, pm, 0, 0, part.Width, part.Height, tex.U0, tex.V0, tex.U1, tex.V1, Mix(Rgba.White, tint, a));
                }
                else
                {
                    DrawPlaceholder(pm, part.Width, part.Height, a);
                }

                continue;
            }

            // A part without a picture is a rounded block of its colour.
            var fill = Mix(part.Color, tint, a);
            outerLocal.Clear();
            // A 40 x 100 part gets radius 8 and a count of 5; the cap of 12 is reached at radius
            // 36.
            var r = MathF.Min(part.Width, part.Height) * 0.2f;
            AddRoundRect(outerLocal, 0, 0, part.Width, part.Height, r, Math.Clamp((int)(r / 4) + 3, 3, 12));
            ToWorld(outerLocal, outerWorld, pm);
            FillConvex(outerLocal, outerWorld, part.Height, fill, fill);
            FeatherEdge(outerWorld, null, part.Height, fill, fill, outward: true);
        }
    }
}

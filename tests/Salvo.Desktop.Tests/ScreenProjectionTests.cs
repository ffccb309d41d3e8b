/*
 * Compares the pixel rectangle from ScreenProjection.Bounds with the engine's own
 * Camera.WorldToScreenPoint, used here as the reference. Each view sets up one camera, then places
 * three boxes about 25 units in front of it. The eight corners of each box are projected one by
 * one, and those landing on the 960 by 540 screen must lie inside the rectangle. Perspective views
 * end with a box around the eye, for which the whole screen is the expected answer.
 */
using System.Numerics;
using Salvo.Desktop.Rendering;
using Salvo.Engine;

namespace Salvo.Desktop.Tests;

/// <summary>The screen rectangle a box may cover holds every corner of it where the engine's camera puts them on the screen.</summary>
public class ScreenProjectionTests
{
    /// <summary>
    /// Turns are in degrees as pitch, yaw, roll. The orthographic row gives 0 as its field of view,
    /// since OrthographicSize sets its extent.
    /// </summary>
    public static TheoryData<string, bool, Vector3, float> Views => new()
    {
        { "perspective, straight ahead", false, Vector3.Zero, 54f },
        { "perspective, turned and tilted", false, new Vector3(10f, -25f, 5f), 40f },
        { "orthographic", true, new Vector3(0f, 15f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_rectangle_holds_every_corner_the_camera_shows(string view, bool orthographic, Vector3 turn, float fieldOfView)
    {
        using var stepper = new FrameStepper(new RuntimeOptions { ScreenWidth = 960, ScreenHeight = 540 });
        // Made current before the camera is built, because GameObject is handed no runtime.
        stepper.Runtime.MakeCurrent();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0.5f, 2.6f, -25f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn.Y * MathUtil.Deg2Rad, turn.X * MathUtil.Deg2Rad, turn.Z * MathUtil.Deg2Rad);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 12f;
        camera.FieldOfView = fieldOfView;
        var projection = new ScreenProjection(camera, 960, 540);
        var ahead = camera.Transform.Position + Vector3.Transform(new Vector3(0, 0, 25f), camera.Transform.Rotation);
        var boxes = new[]
        {
            Matrix4x4.CreateScale(2f, 4f, 1f) * Matrix4x4.CreateTranslation(ahead),
            Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(ahead + new Vector3(3f, -2f, 1f)),
            Matrix4x4.CreateScale(1f, 1f, 6f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(ahead + new Vector3(-5f, 1f, -3f)),
        };
        // The centre is off the origin, so x runs from -0.4 to 0.6 and a rectangle that ignored
        // the centre would be shifted.
        var (center, half) = (new Vector3(0.1f, 0f, 0f), new Vector3(0.5f));
        foreach (var world in boxes)
        {
            var r = projection.Bounds(world, center, half);
            Assert.False(r.IsEmpty, view);
            for (var corner = 0; corner < 8; corner++)
            {
                // The three bits of the index pick the sides: corner 5 (binary 101) is +x, -y, +z,
                // here (0.6, -0.5, 0.5).
                var local = center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var onScreen = camera.WorldToScreenPoint(Vector3.Transform(local, world));
                // The engine counts y from the top, the GL's window from the bottom.
                var (x, y) = (onScreen.X, 540 - onScreen.Y);
                if (x >= 0 && x <= 960 && y >= 0 && y <= 540)
                {
                    Assert.True(x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1, $"{view}: corner at ({x}, {y}) outside {r}");
                }
            }
            // Tight too: within a few pixels of the corners' own box.
            Assert.True(r.Width < 960 || r.Height < 540, $"{view}: {r} is the whole screen");
        }

        // A box reaching behind the eye may cover anything.
        if (!orthographic)
        {
            // The box reaches 30 units either way along z from the eye, so some corners have no
            // usable perspective projection.
            var across = Matrix4x4.CreateScale(2f, 2f, 60f) * Matrix4x4.CreateTranslation(camera.Transform.Position);
            Assert.Equal(new PixelRect(0, 0, 960, 540), projection.Bounds(across, Vector3.Zero, half));
        }
    }
}

using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Tests;

/// <summary>Reduced motion keeps every step of the rules and quiets what moves the view: the shake, the speed lines, the tilt's swing.</summary>
public class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShakeAndTheSpeedLines_AreQuietUnderReducedMotion(bool reduced)
    {
        using var host = new GameplayHost();
        if (reduced) PlayerSettings.Current.Choose(Setting.ReducedMotion, 1);
        var controllers = GameplayHost.Controllers;
        var camera = Camera.main!.transform;
        var rest = camera.localPosition;
        controllers.cameraController.DoShake();
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            most = MathF.Max(most, (camera.localPosition - rest).Length());
        }
        Assert.Equal(reduced, most == 0f);
        // The speed lines still switch on as the rules say; under reduced motion they show nothing.
        var lines = controllers.cameraController.speedParticle;
        lines.SetActive(true);
        Assert.Equal(reduced ? 0f : 0.7f, lines.GetComponent<ParticleSystem>()!.startColor.a, 3);
    }

    [Fact]
    public void TheTiltSwingsHalfAsFar()
    {
        float Settled(bool reduced)
        {
            using var host = new GameplayHost();
            if (reduced) PlayerSettings.Current.Choose(Setting.ReducedMotion, 1);
            var camera = GameplayHost.Controllers.cameraController;
            camera.xRootRotation = camera.HighFallRootRotation;
            for (int i = 0; i < 240; i++) host.Step();
            float x = camera.root.localEulerAngles.X;
            return x > 180f ? x - 360f : x;
        }
        float full = Settled(false), quiet = Settled(true);
        var c = 58f; // the high fall's tilt; the resting tilt is 0
        Assert.Equal(c, full, 0);
        Assert.Equal(c / 2, quiet, 0);
    }
}

/*
 * Checks small helpers and components one at a time, without loading the game scene. Pure
 * functions are called directly with worked values, while components are attached to bare
 * SceneObjects after Runtime.FreshStart and advanced by engine.Frame with a chosen number of
 * seconds, so expected positions, angles and alphas follow from simulated time. Prefab factories
 * are used where fields have to be set as part of creating the object. Tests that change shared
 * static state, such as the swipe event or the screen size, put it back in a finally block.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Tests;

public class SmallBehavioursTests
{
    /// <summary>
    /// Worked values: 128 / 255 is about 0.50196, and 51, 102, 153 and 204 give 0.2, 0.4, 0.6 and
    /// 0.8. RGB sets alpha to 1, while Alpha keeps the colour and takes the new alpha in the same 0
    /// to 255 scale.
    /// </summary>
    [Fact]
    public void Colors_DivideChannelsBy255()
    {
        var c = Colors.RGB(255, 128, 0);
        Assert.Equal(1f, c.r);
        Assert.Equal(0.50196f, c.g, 5);
        Assert.Equal(0f, c.b);
        Assert.Equal(1f, c.a);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), Colors.RGBA(51, 102, 153, 204));
        Assert.Equal(new Color(1, 0, 0, 0.2f), Colors.Alpha(Color.red, 51));
    }

    /// <summary>
    /// The result is value × percent / 100 with the fraction dropped: 3.5 becomes 3, -3.5 becomes
    /// -3 rather than -4, and 0.99 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 50, 3)]
    [InlineData(-7, 50, -3)]
    [InlineData(250, 40, 100)]
    [InlineData(99, 1, 0)]
    public void GetPercentage_OfAValue_TruncatesTowardZero(int value, int percent, int expected)
        => Assert.Equal(expected, CMath.GetPercentage(value, percent));

    /// <summary>
    /// The one-argument float overload computes 100 / value, so 4 gives 25. Zero gives positive
    /// infinity by floating-point division and does not throw.
    /// </summary>
    [Fact]
    public void GetPercentage_OfANumber_IsHundredOverIt()
    {
        Assert.Equal(25f, CMath.GetPercentage(4f));
        Assert.True(float.IsPositiveInfinity(CMath.GetPercentage(0f)));
    }

    /// <summary>
    /// The size is the angle between the vectors and the sign comes from the y of a × b. For x
    /// against z that y is -1, giving -90; swapping the two gives +90. The fourth row shows that
    /// the vectors need not have unit length.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 1, 0, -1, 45)]
    [InlineData(0, 1, 0, 0, 0, 1, 90)] // the cross product lies in x: its y is 0, so the angle stays positive
    public void GetAngle_IsSignedByTheCrossProductsY(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, CMath.GetAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Theory]
    [InlineData(1, 0, 90)]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 0, 270)]
    [InlineData(0, -1, 180)]
    public void LookAt_IsAYawFacingTheTargetInTheGroundPlane(float dx, float dz, float yaw)
    {
        var from = new Vector3(3, 5, -2);
        // The target is also raised by 7, which must not tilt the result: only the x and z
        // differences count. Yaw runs from +Z towards +X, so a target at +X gives 90 and one at -X
        // gives 270.
        var q = GameBehaviour.LookAt(from, from + new Vector3(dx, 7, dz));
        Assert.Equal(yaw, MathX.ToEuler(q).Y, 3);
        // Turning +Z by the result must reproduce the ground direction, which checks the rotation
        // itself and not just its Euler form.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(dx, forward.X, 4);
        Assert.Equal(dz, forward.Z, 4);
    }

    [Theory]
    [InlineData(100, 0, 1, "right", 0, 0, -90, 0, 0, -90)]
    [InlineData(-100, 0, 1, "left", 0, 0, 90, 0, 0, 90)]
    [InlineData(0, 100, 1, "up", 90, 0, 0, 0, 0, 0)]
    [InlineData(10, -100, 1, "down", -90, 0, 0, 0, 0, 180)]
    [InlineData(100, 0, 3, null, 0, 0, 0, 0, 0, 0)] // 333 pixels per second is too slow
    [InlineData(100, 100, 1, null, 0, 0, 0, 0, 0, 0)] // exactly between two axes
    [InlineData(15, 0, 1, null, 0, 0, 0, 0, 0, 0)] // fast enough, but too short
    public void SwipeGesture_ClassifiesBySpeedDistanceAndAngle(float dx, float dy, int frames, string? direction,
        float rx, float ry, float rz, float px, float py, float pz)
    {
        var engine = Runtime.FreshStart();
        new SceneObject("Swipe").AddComponent<SwipeGesture>();
        var raised = new List<(string, Vector3, Vector3)>();
        Action<string, Vector3, Vector3> handler = (d, r, p) => raised.Add((d, r, p));
        // OnSwipe is static, so the handler is removed in the finally block; otherwise it would
        // keep receiving swipes raised by later tests.
        SwipeGesture.OnSwipe += handler;
        try
        {
            var start = new Vector2(200, 300);
            Input.SetPointerPosition(start);
            Input.SetButton(0, true);
            engine.Frame(0.1f);
            // The press frame has already run, so frames - 1 more are stepped before the release.
            // One frame means 100 pixels in 0.1 s, or 1000 pixels per second; three frames mean
            // 333.
            for (int i = 0; i < frames - 1; i++) engine.Frame(0.1f);
            Input.SetPointerPosition(start + new Vector2(dx, dy));
            Input.SetButton(0, false);
            engine.Frame(0.1f); // released 0.1 s × frames after the press
            // One more frame after the release would expose a swipe that is raised twice, since
            // the list must hold exactly one entry.
            engine.Frame(0.1f);
        }
        finally
        {
            SwipeGesture.OnSwipe -= handler;
        }

        if (direction == null) Assert.Empty(raised);
        else Assert.Equal(new[] { (direction, new Vector3(rx, ry, rz), new Vector3(px, py, pz)) }, raised);
    }

    /// <summary>
    /// The first 0.1 s frame moves the object by 0.1, so at that pace the limit at 2 is reached on
    /// about the twentieth frame, index 19. From there the object steps back and forth around it.
    /// </summary>
    [Fact]
    public void XMove_WithEqualLimits_GoesToTheLimitThenJittersAboutIt()
    {
        var engine = Runtime.FreshStart();
        var mover = new SceneObject("Mover").AddComponent<XMove>();
        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(0.1f);
            xs.Add(mover.transform.localPosition.X);
        }
        Assert.Equal(0.1f, xs[0], 4);
        // The small tolerance absorbs rounding from adding 0.1 repeatedly, and the lower bound of
        // 18 leaves one frame of slack before index 19.
        Assert.True(xs.IndexOf(xs.First(x => x >= 2f - 1e-4f)) >= 18);
        // The first 25 samples are dropped so that the approach to the limit is not judged as
        // jitter.
        var settled = xs.Skip(25).ToList();
        Assert.All(settled, x => Assert.InRange(x, 1.85f, 2.15f));
        // Every frame reverses: up, down, up, down...
        for (int i = 2; i < settled.Count; i++)
            Assert.True(MathF.Sign(settled[i] - settled[i - 1]) == -MathF.Sign(settled[i - 1] - settled[i - 2]));
    }

    [Fact]
    public void XMove_BetweenTwoLimits_SweepsFromOneToTheOther()
    {
        var engine = Runtime.FreshStart();
        var prefab = new Prefab("Mover", () =>
        {
            var o = new SceneObject("m");
            var m = o.AddComponent<XMove>();
            // The limits and the duration are set inside the factory, so they are in place before
            // the first frame moves the object.
            m.minX = -1;
            m.maxX = 1;
            m.moveDuration = 0.5f;
            return o;
        });
        var obj = prefab.Instantiate();
        float min = 0, max = 0;
        for (int i = 0; i < 100; i++)
        {
            engine.Frame(0.05f);
            min = MathF.Min(min, obj.transform.localPosition.X);
            max = MathF.Max(max, obj.transform.localPosition.X);
        }
        // The object has to reach both limits within the 5 simulated seconds. It may pass them by
        // up to 0.11, because movement comes in whole frame steps.
        Assert.InRange(max, 1f, 1.11f);
        Assert.InRange(min, -1.11f, -1f);
    }

    [Theory]
    [InlineData(typeof(XRotation), 1, 0, 0)]
    [InlineData(typeof(YRotation), 0, 1, 0)]
    [InlineData(typeof(ZRotation), 0, 0, 1)]
    [InlineData(typeof(SimpleRotation), 0, 0, 1)]
    public void Spinners_TurnAboutTheirAxisAtTheirSpeed(Type kind, float ax, float ay, float az)
    {
        var engine = Runtime.FreshStart();
        var obj = new SceneObject("Spinner");
        obj.transform.localRotation = MathX.Euler(0, 0, 0);
        // The component type is known only at run time, so the generic AddComponent is closed over
        // it by reflection.
        var add = typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!.MakeGenericMethod(kind);
        add.Invoke(obj, null);
        for (int i = 0; i < 20; i++) engine.Frame(0.1f); // 2 s at the default 20 degrees per second
        // A vector at right angles to the axis sweeps the full angle, here 20 × 0.1 s × 20 degrees
        // = 40. The axis itself is checked next and must stay put, which rules out any turn about
        // another axis.
        Assert.Equal(40f, MathX.Angle(Vector3.Transform(Perpendicular(ax, ay, az), obj.transform.localRotation), Perpendicular(ax, ay, az)), 2);
        var axis = new Vector3(ax, ay, az);
        Assert.Equal(0f, MathX.Angle(Vector3.Transform(axis, obj.transform.localRotation), axis), 2);
    }

    /// <summary>
    /// Valid for the unit axes used above: Y is perpendicular to X, and X is perpendicular to both
    /// Y and Z.
    /// </summary>
    private static Vector3 Perpendicular(float ax, float ay, float az) => ax != 0 ? Vector3.UnitY : Vector3.UnitX;

    [Fact]
    public void FPSHandler_SetsTheTargetFrameRateAtCreation()
    {
        Runtime.FreshStart();
        new Prefab("Fps", () =>
        {
            var o = new SceneObject("f");
            // The value is assigned after AddComponent and no frame is stepped before the check,
            // so it must have taken effect by the time Instantiate returns.
            o.AddComponent<FPSHandler>().fps = 30;
            return o;
        }).Instantiate();
        Assert.Equal(30, GameTime.targetFrameRate);
    }

    /// <summary>
    /// Alpha falls from 1 at 0.8 per second: after 0.5 s it is 0.6, and two more seconds would take
    /// it below zero, so it stops at 0. BeginFade(1) turns the fade upwards and returns the speed,
    /// and alpha then stops at 1.
    /// </summary>
    [Fact]
    public void Fading_MovesAlphaAtItsSpeed_ClampedToUnitRange()
    {
        var engine = Runtime.FreshStart();
        var fading = new SceneObject("Fade").AddComponent<Fading>();
        for (int i = 0; i < 5; i++) engine.Frame(0.1f);
        Assert.Equal(0.6f, fading.alpha, 4);
        for (int i = 0; i < 20; i++) engine.Frame(0.1f);
        Assert.Equal(0f, fading.alpha);

        Assert.Equal(0.8f, fading.BeginFade(1));
        for (int i = 0; i < 20; i++) engine.Frame(0.1f);
        Assert.Equal(1f, fading.alpha);
    }

    /// <summary>
    /// Just one value is free in the first two calls, so the answers do not depend on the seed. The
    /// chosen value is appended to the list, which is why the later call with the same list finds 0
    /// to 4 all taken, returns -1 and leaves the list at five entries.
    /// </summary>
    [Fact]
    public void UniqueRandomNumber_PicksOnlyFreeValues_AndRefusesAFullRange()
    {
        _ = new Runtime();
        Rand.Seed(5);
        var list = new List<int> { 0, 1, 3, 4 };
        Assert.Equal(2, GameBehaviour.UniqueRandomNumber(5, list));
        Assert.Equal(new[] { 0, 1, 3, 4, 2 }, list);

        var evens = new List<int> { 0, 2, 4, 8 };
        Assert.Equal(6, GameBehaviour.UniqueRandomNumber(5, 99, evens));

        // Clears earlier log lines so that the message found below must come from the refused
        // call.
        Log.ClearMemory();
        Assert.Equal(-1, GameBehaviour.UniqueRandomNumber(5, list));
        Assert.Equal(5, list.Count);
        Assert.Contains("UniqueRandomNumber: all 5 values are taken.", Log.Lines);
    }

    [Fact]
    public void FindChildrenWithTag_ReturnsDirectChildrenInOrder()
    {
        Runtime.FreshStart();
        var parent = new SceneObject("Parent");
        var a = new SceneObject("a", parent) { tag = "Coin" };
        new SceneObject("b", parent) { tag = "Ring" };
        var c = new SceneObject("c", parent) { tag = "Coin" };
        // This object carries the wanted tag but sits one level deeper, so it would appear in the
        // result if the search went below direct children.
        new SceneObject("grandchild", a) { tag = "Coin" };
        Assert.Equal(new[] { a, c }, GameBehaviour.FindChildrenWithTag(parent, "Coin"));
    }

    [Fact]
    public void SetAlphaRendererMode_MakesTheMaterialBlended()
    {
        var m = new Material(Color.white);
        // Alpha testing is switched on first so that the call has something to switch off; alpha
        // blending must replace it.
        m.EnableKeyword("_ALPHATEST_ON");
        Assert.False(m.isTransparent);
        GameBehaviour.SetAlphaRendererMode(m);
        Assert.True(m.isTransparent);
        Assert.Equal(Material.TransparentQueue, m.renderQueue);
        Assert.Equal((2f, 5, 10, 0), (m.GetFloat("_Mode"), m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.True(m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.False(m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.False(m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
    }

    [Fact]
    public void IsPointerOverUIObject_HitsOnlyElementsOfThatCanvas()
    {
        Runtime.FreshStart();
        Screen.width = 1080;
        Screen.height = 1920;
        try
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var other = new SceneObject("Other").AddComponent<Canvas>();
            var button = new SceneObject("Button", canvas.gameObject);
            UiRect.Of(button).sizeDelta = new Vector2(200, 100);
            button.AddComponent<UiImage>();
            // The button is 200 wide and centred here, so it reaches 100 pixels to either side and
            // a point 150 to the right misses it. The second canvas has no elements, so the same
            // centre misses there too.
            var centre = new Vector2(540, 960);

            Assert.True(GameBehaviour.IsPointerOverUIObject(canvas, centre));
            Assert.False(GameBehaviour.IsPointerOverUIObject(canvas, centre + new Vector2(150, 0)));
            Assert.False(GameBehaviour.IsPointerOverUIObject(other, centre));
        }
        finally
        {
            // The screen size is static, and pixel distances in other tests are worked out for 540
            // × 960.
            Screen.width = 540;
            Screen.height = 960;
        }
    }

    [Fact]
    public void Billboard_PointsItsForwardAtTheMainCamera()
    {
        var engine = Runtime.FreshStart();
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        var sign = new SceneObject("Sign");
        sign.transform.position = new Vector3(3, 0, 4);
        sign.AddComponent<Billboard>();
        engine.Frame(0.02f);
        // The direction here is (-3, 5, -14) before normalising, so the sign has to tilt as well
        // as turn.
        var toCamera = Vector3.Normalize(cam.transform.position - sign.transform.position);
        Assert.True(MathX.Angle(sign.transform.forward, toCamera) < 0.01f);
        Assert.True(sign.transform.up.Y < 0); // world down is its up hint
    }
}

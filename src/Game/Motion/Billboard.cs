using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>Keeps its object's forward axis pointed at the main camera, with world down as the up hint.</summary>
public sealed class Billboard : Behaviour
{
    private static readonly Vector3 worldDown = new(0, -1, 0);

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera == null) return;
        transform.LookAt(camera.transform.position, worldDown);
    }
}

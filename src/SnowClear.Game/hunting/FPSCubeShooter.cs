using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>A test launcher: each left click throws a physics cube from the camera toward the pointer.</summary>
public class FPSCubeShooter : Script
{
    private static readonly Mesh s_cube = MeshBuilder.Box(1f, 1f, 1f);
    private static readonly Material s_material = new("Thrown cube", new Color(0.8f, 0.45f, 0.2f));

    public float velocity;

    public FPSCubeShooter() => velocity = 1000f;

    /// <summary>Cubes thrown so far, newest last.</summary>
    public List<SceneObject> Thrown { get; } = [];

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.FindMain(Runtime) is not { } cam)
        {
            return;
        }
        var cube = SceneObject.Scene.CreateObject("Cube");
        cube.AddComponent<MeshFilter>().SharedMesh = s_cube;
        cube.AddComponent<MeshRenderer>().SharedMaterial = s_material;
        cube.AddComponent<BoxCollider>();
        cube.Transform.Position = cam.Transform.Position;
        var body = cube.AddComponent<Rigidbody>();
        var (origin, dir) = cam.ScreenPointToRay(Input.MousePosition, Input.ScreenSize);
        // Ten units deep in front of the camera, not ten along the slanted ray.
        float along = Vector3.Dot(dir, cam.Transform.Forward);
        var target = origin + (dir * (10f / MathF.Max(along, 1e-3f)));
        cube.Transform.LookAt(target);
        body.AddRelativeForce(Vector3.Normalize(target - Transform.Position) * velocity, ForceMode.Force);
        Thrown.Add(cube);
    }
}

using System.Numerics;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Flow;
using SnowClear.Platform.Kits.SkyEnvironmentSwitcher;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Content.Demos;

/// <summary>
/// The hunting forest on its own, for looking at it: a camera at a walker's eye height strolls the
/// trail from the start clearing, looking a little ahead. The weather is the one chosen on the mode
/// screen, as in a level.
/// </summary>
public static class ForestDemoScene
{
    public const string Name = "ForestDemo";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var map = ForestMap.Build(scene, new Palette());
        var weather = scene.CreateObject("Weather");
        ForestMap.TuneWeather(weather.AddComponent<SkyEnvironmentSwitcher>());
        weather.AddComponent<ChangeEnviroment>();

        var eye = scene.CreateObject("Walker camera");
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = ForestMap.ViewDistance;
        eye.AddComponent(new TrailWalk { Map = map });
    }

    /// <summary>Walks the trail's loop at a stroll, head turning gently toward the way ahead.</summary>
    private sealed class TrailWalk : Script
    {
        private const float EyeHeight = 1.7f;
        private const float Speed = 1.4f;
        public ForestMap? Map;
        private Vector3 _look;

        protected override void LateUpdate()
        {
            if (Map == null || Map.Trail.Count < 2)
            {
                return;
            }
            float walked = Time.Time * Speed;
            var at = PointAt(walked);
            var ahead = PointAt(walked + 9f);
            Vector3 want = Vector3.Normalize(new Vector3(ahead.X - at.X, 0f, ahead.Z - at.Z));
            // A slow look from side to side, as a hunter scanning the trees.
            float glance = MathF.Sin(Time.Time * 0.35f) * 22f * Mathf.Deg2Rad;
            want = Vector3.Transform(want, Quaternion.CreateFromAxisAngle(Vector3.UnitY, glance));
            _look = _look == Vector3.Zero ? want : Vector3.Normalize(Vector3.Lerp(_look, want, Mathf.Clamp01(Time.DeltaTime * 1.5f)));
            var eye = new Vector3(at.X, Map.GroundHeight(at.X, at.Z) + EyeHeight, at.Z);
            Transform.Position = eye;
            Transform.LookAt(eye + _look + new Vector3(0f, -0.08f, 0f));
        }

        private Vector3 PointAt(float distance)
        {
            var trail = Map!.Trail;
            float loop = 0f;
            for (int i = 0; i + 1 < trail.Count; i++)
            {
                loop += Vector3.Distance(trail[i], trail[i + 1]);
            }
            distance %= loop;
            for (int i = 0; i + 1 < trail.Count; i++)
            {
                float leg = Vector3.Distance(trail[i], trail[i + 1]);
                if (distance <= leg)
                {
                    return Vector3.Lerp(trail[i], trail[i + 1], distance / leg);
                }
                distance -= leg;
            }
            return trail[^1];
        }
    }
}

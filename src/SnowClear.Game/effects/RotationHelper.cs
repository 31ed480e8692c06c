using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Effects;

/// <summary>
/// A traffic car on the road level: its four tyres spin while it follows its path; a crash stops
/// it, sets it on fire and gives it the wreck colour.
/// </summary>
public class RotationHelper : Script
{
    public float multiplier = 1f;
    public SceneObject?[] tire = [];
    public SceneObject? fire;
    public Material? CarMaterial;
    public Color CarColor;
    public Color DistroyColor;

    protected override void Start()
    {
        fire?.SetActive(false);
        // The material is shared: this also undoes a wreck colour left by an earlier play.
        if (CarMaterial != null)
        {
            CarMaterial.Color = CarColor;
        }
    }

    protected override void FixedUpdate()
    {
        if (tire.Length != 4)
        {
            return;
        }
        float turn = multiplier * 10f * Time.DeltaTime;
        foreach (var t in tire)
        {
            t?.Transform.Rotate(Rotations.Right, turn);
        }
    }

    public void Oncollid()
    {
        GetComponent<PathFollower>()?.Pause();
        fire?.SetActive(true);
        if (CarMaterial != null)
        {
            CarMaterial.Color = DistroyColor;
        }
    }
}

/*
 * Checks that instantiating a template gives an independent, live object tree while the template
 * itself stays dormant. Each test builds its template in the scene callback, keeps it in a
 * captured local and then copies it through the host's runtime. The script's reference fields show
 * where the wiring of a copy leads, and its counters show whether the engine has woken or updated
 * it.
 */
using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class TemplateTests
{
    /// <summary>A script wired to parts inside its template and to an object outside it, counting its calls.</summary>
    private sealed class WiredScript : Script
    {
        public Transform? Bucket;
        public SceneObject? Outside;
        public WiredScript? Self;
        public Transform[] Parts = [];
        public List<SceneObject> Lights = [];
        public float[] Angles = [];
        public int Awakes;
        public int Updates;

        protected internal override void Awake() => Awakes++;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ACopyIsADeepTreeWhoseInnerReferencesPointIntoTheCopy()
    {
        SceneObject? template = null, outside = null;
        var host = TestHost.With(scene =>
        {
            outside = scene.CreateObject("Dump site");
            template = scene.CreateTemplate("Excavator");
            var arm = scene.Templates.CreateObject("Arm", template);
            var bucket = scene.Templates.CreateObject("Bucket", arm);
            bucket.Tag = "Bucket";
            bucket.Transform.LocalPosition = new Vector3(0, 0, 3);
            var rig = template.AddComponent<WiredScript>();
            rig.Bucket = bucket.Transform;
            rig.Outside = outside!;
            rig.Self = rig;
            rig.Parts = [arm.Transform, bucket.Transform];
            rig.Lights = [bucket, outside!];
            rig.Angles = [10f, 20f];
        });
        // Frames run before the counters are read, so a template treated as a live object would
        // show counts above zero here.
        host.Step(3);
        var templateRig = template!.GetComponent<WiredScript>()!;
        Assert.Equal(0, templateRig.Awakes);
        Assert.Equal(0, templateRig.Updates);

        var copy = host.Runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity, null);
        var rig = copy.GetComponent<WiredScript>()!;
        // No step lies between the copy and this check, so Awake must run inside Instantiate.
        Assert.Equal(1, rig.Awakes);
        var bucketCopy = copy.Transform.Find("Arm/Bucket")!;
        Assert.Same(bucketCopy, rig.Bucket);
        Assert.Same(rig, rig.Self);
        Assert.Same(outside, rig.Outside);
        Assert.Equal([copy.Transform.Find("Arm")!, bucketCopy], rig.Parts);
        Assert.Equal([bucketCopy.SceneObject, outside!], rig.Lights);
        // The root is placed at (5, 0, 0), the arm keeps its default position and the bucket sits
        // 3 along z, which adds up to (5, 0, 3).
        Assert.Equal(new Vector3(5, 0, 3), bucketCopy.Position);
        Assert.Equal("Bucket", bucketCopy.SceneObject.Tag);

        // Each copy owns its arrays and lists.
        rig.Angles[0] = 99f;
        rig.Lights.Clear();
        Assert.Equal(10f, templateRig.Angles[0]);
        Assert.Equal(2, templateRig.Lights.Count);

        host.Step();
        Assert.Equal(1, rig.Updates);
        Assert.Equal(0, templateRig.Updates);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyThatWakesWhenActivated()
    {
        SceneObject? template = null;
        var host = TestHost.With(scene =>
        {
            template = scene.CreateTemplate("Deer");
            template.AddComponent<WiredScript>();
            template.SetActive(false);
        });
        // The copy takes over the template's inactive state, which holds Awake back.
        // SetActive(true) then runs it within the call, without a step.
        var copy = host.Runtime.Instantiate(template!, null);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<WiredScript>()!.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<WiredScript>()!.Awakes);
    }
}

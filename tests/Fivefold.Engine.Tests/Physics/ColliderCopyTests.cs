using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>A copied object's colliders keep their shape: a template trigger must stay a trigger of the same size and place.</summary>
public sealed class ColliderCopyTests
{
    [Fact]
    public void Instantiate_CopiesTheShapeOfEveryColliderKind()
    {
        var runtime = new Runtime(1);
        var template = runtime.CreateObject("template");
        using (runtime.BeginBuild())
        {
            var sphere = template.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.9f;
            sphere.Center = new Vector3(0f, -2f, 0f);
            var box = template.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 3f);
            var capsule = template.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.5f;
            capsule.Direction = CapsuleDirection.Z;
        }

        var copy = runtime.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var s = copy.GetComponent<SphereCollider>()!;
        Assert.True(s.IsTrigger);
        Assert.Equal(0.9f, s.Radius);
        Assert.Equal(new Vector3(0f, -2f, 0f), s.Center);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.GetComponent<BoxCollider>()!.Size);
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.5f, CapsuleDirection.Z), (c.Radius, c.Height, c.Direction));

        // The copy's trigger is in the world where the copy is: a ray down from just under the box finds it there.
        runtime.Tick(0.02f);
        Assert.True(PhysicsWorld.Of(runtime).Raycast(new Vector3(5f, -1.05f, 0f), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggerInteraction.Collide));
        Assert.Same(s, hit.Collider);
        Assert.Equal(-1.1f, hit.Point.Y, 2);
    }
}

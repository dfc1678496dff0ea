/*
 * Builds the small scenes the physics tests share and supplies the behaviours that observe trigger
 * contacts. The Sphere, Box and Capsule helpers each create an object in the caller's world, place
 * it, add one collider and return that collider, so tests reach the object through it. ContactLog
 * records who touched whom, while ContactCounter only counts.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public static SphereShape Sphere(World world, string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var shape = go.Add<SphereShape>();
        shape.Radius = radius;
        shape.IsTrigger = trigger;
        return shape;
    }

    public static BoxShape Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var shape = go.Add<BoxShape>();
        shape.Size = size;
        shape.IsTrigger = trigger;
        return shape;
    }

    public static CapsuleShape Capsule(World world, string name, Vector3 position, float radius, float height, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var shape = go.Add<CapsuleShape>();
        shape.Radius = radius;
        shape.Height = height;
        shape.IsTrigger = trigger;
        return shape;
    }

    /// <summary>
    /// Angles are in degrees about x, y and z.
    /// </summary>
    public static Quaternion Degrees(float x, float y, float z) => Euler.ToQuaternion(new Vector3(x, y, z));

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each component. A NaN in
    /// either vector fails too, because the comparison is then false.
    /// </summary>
    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes every trigger contact its object hears as "self&lt;-other".</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Settable, so several logs can write to one list and keep the order of contacts across
    /// objects.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public Action<ContactLog, Collider>? OnContact { get; set; }

    protected internal override void OnTriggerContact(Collider other)
    {
        Journal.Add($"{Name}<-{other.Name}");
        // Runs after the entry is written, so a callback already finds this contact in the
        // journal.
        OnContact?.Invoke(this, other);
    }
}

/// <summary>Counts contacts without allocating, for the allocation checks.</summary>
internal sealed class ContactCounter : Behaviour
{
    /// <summary>
    /// A bare integer, because building a string per contact, as ContactLog does, would allocate.
    /// </summary>
    public int Count;
    protected internal override void OnTriggerContact(Collider other) => Count++;
}

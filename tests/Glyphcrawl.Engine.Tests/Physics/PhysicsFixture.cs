/*
 * Gives the physics tests a behaviour that logs callbacks, a headless host running the Jitter
 * world, and ready-made floors and boxes. A test makes a host, loads a scene built from these
 * helpers, steps it and compares the log with the expected strings. Several probes can be handed
 * one list, so the log also shows the order of events across objects.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Physics;

/// <summary>Writes every contact, trigger and pointer moment it sees into a shared list, as "object: moment other".</summary>
public sealed class Probe : Behaviour
{
    public List<string> Seen { get; set; } = new();

    public List<Contact> Contacts { get; } = new();

    public Action<Probe, string>? OnMoment { get; set; }

    private void Note(string what)
    {
        // The entry goes in before OnMoment runs, so a handler already finds the current moment in
        // Seen.
        Seen.Add($"{SceneObject.Name}: {what}");
        OnMoment?.Invoke(this, what);
    }

    protected internal override void OnContactBegin(Contact contact)
    {
        // Stored before Note, so that an OnMoment handler can read the contact that caused it.
        Contacts.Add(contact);
        Note($"contact begin {contact.Other.Name}");
    }

    protected internal override void OnContactEnd(Contact contact) => Note($"contact end {contact.Other.Name}");

    protected internal override void OnTriggerBegin(Collider other) => Note($"trigger begin {other.SceneObject.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Note($"trigger end {other.SceneObject.Name}");

    protected internal override void OnPress() => Note("press");

    protected internal override void OnRelease() => Note("release");
}

/// <summary>Small scenes for the physics tests, run headless with the Jitter world.</summary>
internal static class PhysicsFixture
{
    public static TestHost Host() => new(new HostOptions { Physics = s => new JitterPhysicsWorld(s) });

    /// <summary>
    /// The cast holds for hosts made by Host(), whose factory builds this type.
    /// </summary>
    public static JitterPhysicsWorld World(TestHost host) => (JitterPhysicsWorld)host.Host.Physics!;

    /// <summary>A static floor whose top face is at height 0.</summary>
    public static SceneObject Floor(Scene scene, float size = 40f)
    {
        SceneObject floor = scene.Create("Floor");
        // The box is 1 thick, so a centre at -0.5 puts its top at 0.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return floor;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3? size = null, float mass = 1f, bool body = true)
    {
        SceneObject o = scene.Create(name);
        o.Transform.LocalPosition = position;
        o.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        // With body false only the collider is added, which makes a static piece.
        if (body)
        {
            o.AddComponent(new Rigidbody { Mass = mass });
        }
        return o;
    }
}

using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;

namespace Orbfall.Engine.Tests.Physics;

/// <summary>Remembers the contact and trigger starts its entity receives, with the physics time of each.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<float> ContactTimes = new();

    /// <summary>Runs inside the notification, for tests that change the world from there.</summary>
    public Action<Contact>? OnContact;

    protected override void OnContactStart(Contact contact)
    {
        Contacts.Add(contact);
        ContactTimes.Add(World.Time.Time);
        OnContact?.Invoke(contact);
    }

    protected override void OnTriggerStart(Collider other) => Triggers.Add(other);
}

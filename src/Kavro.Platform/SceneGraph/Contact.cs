using System.Numerics;

namespace Kavro.Platform.SceneGraph;

/// <summary>What a component is told when its object starts or stops touching another.</summary>
public sealed record Contact(GameObject Other, Vector3 Point, Vector3 Normal, bool IsTrigger);

/// <summary>Raises the contact hooks on both objects of a pair; physics calls it when a contact begins or ends.</summary>
public static class Contacts
{
    public static void Begin(GameObject a, GameObject b, Vector3 point, Vector3 normal, bool isTrigger)
    {
        Raise(a, new Contact(b, point, normal, isTrigger), begin: true);
        Raise(b, new Contact(a, point, -normal, isTrigger), begin: true);
    }

    public static void End(GameObject a, GameObject b, bool isTrigger)
    {
        Raise(a, new Contact(b, Vector3.Zero, Vector3.Zero, isTrigger), begin: false);
        Raise(b, new Contact(a, Vector3.Zero, Vector3.Zero, isTrigger), begin: false);
    }

    private static void Raise(GameObject target, Contact contact, bool begin)
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (contact.IsTrigger)
            {
                if (begin) c.OnTriggerEnter(contact);
                else c.OnTriggerExit(contact);
            }
            else if (begin) c.OnCollisionEnter(contact);
            else c.OnCollisionExit(contact);
        }
    }
}

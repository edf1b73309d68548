/*
 * Logs each entering collider by its object's name and can switch its own collider off inside the
 * callback.
 */
namespace Zarvine.Platform.Tests;

/// <summary>Counts the contacts it is told about.</summary>
sealed class ContactLog : Component
{
    public readonly List<string> Entered = new();
    public bool DisableOwnColliderOnContact;

    public override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other.gameObject.name);
        if (DisableOwnColliderOnContact) GetComponent<Collider>()!.enabled = false;
    }
}

namespace Orchard.Runtime;

/// <summary>
/// Implemented by components that hear a collider entering a trigger volume. Active components on the
/// trigger's entity hear the entering collider; those on the entering collider's entity hear the trigger.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other);
}

namespace CardSight.Engine;

/// <summary>A behaviour on an object with a collider that wants to know when a finger comes down on that collider.</summary>
public interface IPointerDownColliderHandler
{
    void OnPointerDownCollider(RaycastHit hit);
}

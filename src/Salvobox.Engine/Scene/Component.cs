namespace Salvobox.Engine.Scene;

/// <summary>Something attached to a scene object: a behaviour, a collider, a renderer, a UI element.</summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject Owner => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public GameScene Scene => Owner.Scene;

    /// <summary>The owner, or null before the component is attached.</summary>
    internal GameObject? OwnerOrNull => owner;

    internal void Attach(GameObject gameObject) => owner = gameObject;

    /// <summary>Called when the owner is removed from the scene.</summary>
    internal virtual void OnRemoved()
    {
    }

    /// <summary>Called once when the owner joins the running scene (after construction of its template).</summary>
    internal virtual void OnAwake()
    {
    }

    /// <summary>
    /// A removed copy of a reusable template is about to be used again: put back everything play changed, as the
    /// template left it. The owner joins the scene again afterwards, with the same hooks as a new copy.
    /// </summary>
    public virtual void OnReuse()
    {
    }
}

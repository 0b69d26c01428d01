using Platform.Scene;

namespace Framework.Core;

// The platform has no colliders and no physics: the relays below keep their callback fields so code written
// against them compiles, but nothing ever calls them.

/// <summary>Mouse events on the object's collider: press, release, enter, exit, drag, release over the pressed object.</summary>
public sealed class MouseEventAdapter : Behaviour
{
    public Action? onMouseDown;
    public Action? onMouseUp;
    public Action? onMouseEnter;
    public Action? onMouseExit;
    public Action? onMouseDrag;
    public Action? onMouseUpAsButton;
}

/// <summary>2D trigger overlaps; the argument is the other collider.</summary>
public sealed class Trigger2DAdapter : Behaviour
{
    public Action<Component>? onTriggerEnter2D;
    public Action<Component>? onTriggerExit2D;
    public Action<Component>? onTriggerStay2D;
}

/// <summary>The record of one 2D contact.</summary>
public sealed class Collision2D
{
    public Component? collider;
    public Component? otherCollider;
}

/// <summary>2D contacts; the argument is the contact's record.</summary>
public sealed class Collision2DAdapter : Behaviour
{
    public Action<Collision2D>? onCollisionEnter2D;
    public Action<Collision2D>? onCollisionExit2D;
    public Action<Collision2D>? onCollisionStay2D;
}

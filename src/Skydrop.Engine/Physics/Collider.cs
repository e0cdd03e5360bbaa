namespace Skydrop.Engine;

/// <summary>A shape that bodies collide with, or a trigger volume. Filled in by the physics layer.</summary>
public abstract partial class Collider : Behaviour
{
}

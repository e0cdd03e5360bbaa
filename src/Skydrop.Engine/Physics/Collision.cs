namespace Skydrop.Engine;

/// <summary>What a contact callback receives. Filled in by the physics layer.</summary>
public sealed partial class Collision
{
}

using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>A simulated body. The physics layer fills this in.</summary>
public partial class Rigidbody : Component
{
}

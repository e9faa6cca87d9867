using Duskride.Runtime;

namespace Duskride.Game.World;

// Placeholder so other areas compile; the presentation effects replace it.
public sealed class PlayerAnimation : Component;

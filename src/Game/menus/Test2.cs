using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>A component without behaviour.</summary>
public sealed class Test2 : Component;

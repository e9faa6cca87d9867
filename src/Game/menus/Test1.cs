using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>A component without behaviour; EnableScript switches it on and off.</summary>
public sealed class Test1 : Component;

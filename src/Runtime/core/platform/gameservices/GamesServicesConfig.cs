namespace Duskride.Runtime;

/// <summary>The games-services client configuration; the game builds the default one with no options set.</summary>
public sealed class GamesServicesConfig
{
    public static GamesServicesConfig Default() => new();
}

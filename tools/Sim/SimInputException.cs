namespace Duskride.Sim;

/// <summary>Bad arguments, a bad input script or a scene that cannot start: the runner says why and exits with code 2.</summary>
public sealed class SimInputException : Exception
{
    public SimInputException(string message) : base(message)
    {
    }

    public SimInputException(string message, Exception inner) : base(message, inner)
    {
    }

    public SimInputException()
    {
    }
}

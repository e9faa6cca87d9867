/*
 * Parses the command line, plays one run and prints its summary; exits with 0, also after showing
 * usage, or 2 on SimInputException.
 */
using Duskride.Sim;

try
{
    var options = CommandLine.Parse(args);
    if (options is null)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    using var runner = new SimRunner(options);
    var result = runner.Run();
    Console.Out.Flush();
    Console.WriteLine(result.Summary);
    return 0;
}
catch (SimInputException e)
{
    Console.Error.WriteLine($"sim: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

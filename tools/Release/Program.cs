using BeetleSummer.Release;

// Release: builds the game's self-contained release folders, one per platform.
//   dotnet run --project tools/Release                       Linux x64 and Windows x64 into release/
//   dotnet run --project tools/Release -- --rid linux-x64    one platform
// Options: --out DIR (where the folders go), --rid RID (linux-x64 or win-x64, again for more than one),
// --compile r2r|composite (how the code is compiled ahead of time), --trim on|off (leave out the framework code
// the game never reaches). Exit codes: 0 built, 1 a build failed or a folder came out incomplete, 2 a bad option.
try
{
    return Builder.Run(Options.Parse(args));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"release: {e.Message}");
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"release: {e.Message}");
    return 1;
}

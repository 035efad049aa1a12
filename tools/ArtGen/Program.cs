using BeetleSummer.ArtGen;

// ArtGen: draws every sprite of the game from code.
//   dotnet run --project tools/ArtGen -- --out src/Game/assets      write the sprites, sidecars and contact sheet
//   dotnet run --project tools/ArtGen -- --check                    regenerate into a temp folder and compare
// Options: --out DIR (assets folder), --docs DIR (where the contact sheet goes), --only PREFIX (quick look
// at part of the set while drawing; never used with --check).
try
{
    return Runner.Run(Options.Parse(args));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"artgen: {e.Message}");
    return 2;
}

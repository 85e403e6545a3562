using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.IconRenderer;

// Renders the game's icon at every hicolor size into the folder given: DIR/NxN/apps/flumboozle-birds.png;
// with a second argument, also the macOS icon file there (FILE.icns).
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("Usage: FlumboozleBirds.IconRenderer DIR [FILE.icns]");
    return 2;
}

var directory = args[0];
var icns = args.Length > 1 ? args[1] : null;
var icon = new BirdIcon();
try
{
    foreach (var path in IconTheme.Write(icon, directory, "flumboozle-birds"))
    {
        Console.WriteLine(path);
    }

    if (icns is not null)
    {
        IcnsFile.Save(icon, icns);
        Console.WriteLine(icns);
    }

    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot write the icons into {directory}: {ex.Message}");
    return 1;
}

using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.IconRenderer;

// Renders the game's icon at every hicolor size into the folder given: DIR/NxN/apps/flumboozle-birds.png.
if (args is not [var directory])
{
    Console.Error.WriteLine("Usage: FlumboozleBirds.IconRenderer DIR");
    return 2;
}

try
{
    foreach (var path in IconTheme.Write(new BirdIcon(), directory, "flumboozle-birds"))
    {
        Console.WriteLine(path);
    }

    return 0;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot write the icons into {directory}: {ex.Message}");
    return 1;
}

using Brelt.SoundGen;

// Writes the game's synthesised sounds: dotnet run --project tools/SoundGen -- [output folder, default assets/Sounds]
var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "Sounds");
Directory.CreateDirectory(folder);
foreach (var clip in GameSounds.All())
{
    var path = Path.Combine(folder, clip.Name + ".wav");
    File.WriteAllBytes(path, clip.Data);
    Console.WriteLine($"{path}: {clip.Length:0.00} s");
}

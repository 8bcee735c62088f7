// Opens the sample's levels up to LEVEL in the saved progress of a data root, so a content version's
// new levels can be tried without first winning those before them. Run from the repository root,
// while the game is not running: dotnet run content-updates/open-levels.cs -- DATA_ROOT LEVEL
#:project ../framework/Framework.csproj
using System.Text.Json;
using engine;
using ostrum;

if (args.Length != 2 || !int.TryParse(args[1], out var level) || level < 1)
{
    Console.Error.WriteLine("usage: dotnet run content-updates/open-levels.cs -- DATA_ROOT LEVEL");
    return 2;
}
// The build's preferences key, as the game reads it from its built-in resources.
using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine("host", "Resources", "PrefsSettings.settings.json")));
Directory.CreateDirectory(args[0]);
PreferencesStore.instance = PreferencesStore.Open(Path.Combine(args[0], "preferences.json"));
EncryptPrefs.SetKey(settings.RootElement.GetProperty("PrefsEncryptKey").GetString()!, settings.RootElement.GetProperty("PrefsEncryptIV").GetString()!);
// The key the sample's level scripts keep the highest level reached under.
EncryptPrefs.SetInt("game.level", level);
if (!EncryptPrefs.Save())
{
    Console.Error.WriteLine($"cannot save {Path.Combine(args[0], "preferences.json")}");
    return 1;
}
Console.WriteLine($"levels 1 to {level} are open in {args[0]}");
return 0;

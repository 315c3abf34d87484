#:project ../src/App/App.csproj
// Writes the app's interface sounds into src/App/content/Audio. Run again only when the
// sounds are changed: dotnet run scripts/make-sounds.cs
using KagemiApp.Audio;

var target = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "scripts", "..", "src", "App", "content", "Audio"));
ToneSynth.WriteInterfaceSounds(target);
Console.WriteLine($"Wrote {ToneSynth.InterfaceSounds.Length} sounds to {target}");

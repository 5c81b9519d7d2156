using System.Diagnostics;
using System.Text;

namespace Vellmora.SoundGen;

/// <summary>
/// Writes the game's sounds: every effect as a 16-bit WAV, the music loop (as Ogg Vorbis when
/// sox is installed, else WAV) and the sound table "Vellmora/Config/SoundConfig". Every clip is
/// measured after it is written; any problem fails the run.
/// Usage: SoundGen [--assets DIR] [--wav]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var assets = Arg(args, "--assets") ?? Path.Combine(FindRepoRoot(), "assets");
        var wavOnly = args.Contains("--wav");
        var soundDir = Path.Combine(assets, "Vellmora", "Sound");
        var configDir = Path.Combine(assets, "Vellmora", "Config");
        Directory.CreateDirectory(soundDir);
        Directory.CreateDirectory(configDir);

        var problems = new List<string>();
        var clock = Stopwatch.StartNew();
        foreach (var sound in SoundBank.Effects)
        {
            var t = sound.Recipe(new Rng((ulong)(sound.Id * 7919 + 17)));
            Finish.RemoveDc(t);
            Finish.Normalise(sound.Peak, t);
            Finish.Trim(t);
            var path = Path.Combine(soundDir, sound.Name + ".wav");
            WavFile.Write(path, t);
            problems.AddRange(ClipCheck.Check($"{sound.Id} {sound.Name}", WavFile.Read(path), 0.03, 2.5, loop: false));
        }

        problems.AddRange(WriteMusic(soundDir, wavOnly));
        WriteConfig(Path.Combine(configDir, "SoundConfig.json"));
        RemoveStale(soundDir);
        Console.WriteLine($"{SoundBank.Effects.Length} effects and the music written to {soundDir} in {clock.Elapsed.TotalSeconds:0.0} s");

        foreach (var p in problems)
        {
            Console.Error.WriteLine("problem: " + p);
        }

        return problems.Count == 0 ? 0 : 1;
    }

    private static List<string> WriteMusic(string soundDir, bool wavOnly)
    {
        var (left, right) = Music.Render();
        var wav = Path.Combine(soundDir, SoundBank.MusicName + ".wav");
        var ogg = Path.Combine(soundDir, SoundBank.MusicName + ".ogg");
        WavFile.Write(wav, left, right);
        var problems = ClipCheck.Check($"{SoundBank.MusicId} {SoundBank.MusicName}", WavFile.Read(wav), 60, 120, loop: true);
        if (wavOnly || !Sox($"\"{wav}\" -C 5 \"{ogg}\""))
        {
            File.Delete(ogg);
            return problems;
        }

        // Check what the game will actually decode: the same number of samples (a longer or
        // shorter file would put a gap or a jump at the join) and a join as smooth as before.
        var decoded = Path.Combine(Path.GetTempPath(), $"vellmora-music-{Environment.ProcessId}.wav");
        try
        {
            if (!Sox($"\"{ogg}\" -b 16 \"{decoded}\""))
            {
                problems.Add("the Ogg music could not be decoded again");
                return problems;
            }

            var channels = WavFile.Read(decoded);
            if (channels[0].Length != left.Length)
            {
                problems.Add($"the Ogg music has {channels[0].Length} samples, the loop {left.Length}");
            }

            problems.AddRange(ClipCheck.Check($"{SoundBank.MusicId} {SoundBank.MusicName}.ogg", channels, 60, 120, loop: true));
        }
        finally
        {
            File.Delete(decoded);
        }

        File.Delete(wav);
        return problems;
    }

    /// <summary>The sound table: the music first, then the effects by id. File names carry no extension; the game resolves WAV or OGG.</summary>
    private static void WriteConfig(string path)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"sound\": [\n");
        sb.Append($"    {{ \"id\": {SoundBank.MusicId}, \"url\": \"{SoundBank.MusicName}\", \"isMusic\": true }}");
        foreach (var s in SoundBank.Effects.OrderBy(s => s.Id))
        {
            sb.Append($",\n    {{ \"id\": {s.Id}, \"url\": \"{s.Name}\", \"isMusic\": false }}");
        }

        sb.Append("\n  ]\n}\n");
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>Removes clips of an earlier run that the table no longer names.</summary>
    private static void RemoveStale(string soundDir)
    {
        var names = SoundBank.Effects.Select(s => s.Name).Append(SoundBank.MusicName).ToHashSet();
        foreach (var f in Directory.EnumerateFiles(soundDir))
        {
            var ext = Path.GetExtension(f);
            if ((ext == ".wav" || ext == ".ogg") && !names.Contains(Path.GetFileNameWithoutExtension(f)))
            {
                File.Delete(f);
            }
        }
    }

    private static bool Sox(string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("sox", arguments) { RedirectStandardError = true, UseShellExecute = false });
            if (p == null)
            {
                return false;
            }

            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"sox {arguments}: {err.Trim()}");
            }

            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("sox is not installed: the music stays WAV");
            return false;
        }
    }

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vellmora.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("run SoundGen inside the repository or pass --assets DIR");
    }
}

using System.Collections.Concurrent;
using GameShell;
using PivraEngine;

namespace Pivra.Audio.Tests;

/// <summary>
/// Runs an engine with the entry component and the packaged "sound" bundle, frame after frame at
/// the program's pace, and carries out one command per line from standard input through the sound
/// manager: "music", "volume V", "effect", "stop", "quit", and on the music source itself "mute on|off"
/// and "pitch P". Each is answered "done COMMAND" once
/// it has been carried out in a frame.
/// </summary>
internal static class SoundPlayer
{
    public const string Name = "sound-player";

    public static void Run(string package)
    {
        using var temp = new TempHost(package: package);
        // a new host, not a run ended on the same one (the program's ScriptRun.End): only the shell's state is set to its folders
        ShellState.Reset();
        Main.StartUp = () => { };
        new GameObject("Main").AddComponent<Main>();
        var bundle = AssetBundle.LoadFromMemory(EncryptionFile.LoadEncryption(Path.Combine(package, "sound.abdata"))
            ?? throw new InvalidOperationException("no sound bundle in " + package))
            ?? throw new InvalidOperationException("the sound bundle does not load");
        ResourceManager.AddBundle("sound.abdata", bundle, false);

        var commands = new BlockingCollection<string>();
        var input = new Thread(() =>
        {
            for (var line = Console.In.ReadLine(); line is not null; line = Console.In.ReadLine()) commands.Add(line.Trim());
            commands.Add("quit");
        }) { IsBackground = true };
        input.Start();
        Console.Out.WriteLine("ready " + (AudioSettings.deviceReady ? "device" : "silent"));

        while (true)
        {
            // at most one frame of waiting, so the engine keeps refilling the music stream
            if (commands.TryTake(out var command, TimeSpan.FromMilliseconds(16)))
            {
                if (command == "quit") return;
                Execute(command);
                temp.Step(1, 1f / 60f);
                Console.Out.WriteLine("done " + command);
                continue;
            }
            temp.Step(1, 1f / 60f);
        }
    }

    private static void Execute(string command)
    {
        var parts = command.Split(' ');
        switch (parts[0])
        {
            case "music": SoundManager.PlayBacksound("hall_bgm", true); break;
            case "volume": SoundManager.SetBackMusicVolume(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "effect": SoundManager.PlaySound("click", 1f); break;
            case "stop": SoundManager.PlayBacksound("hall_bgm", false); break;
            case "mute": SoundManager.MusicSource!.mute = parts[1] == "on"; break;
            case "pitch": SoundManager.MusicSource!.pitch = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
            default: throw new ArgumentException("unknown command " + command);
        }
    }
}

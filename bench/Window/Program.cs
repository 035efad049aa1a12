/*
 * Picks one benchmark by the first argument, or "all" when there is none, and turns its outcome
 * into the exit code. The idle-game, idle-bare, startup-desktop and startup-bare modes are the
 * child halves of IdleBench and StartupBench, which start this same executable again and read its
 * standard output. Modes that return a value set the exit code themselves; the others break out to
 * the final 0.
 */
using System.Diagnostics;
using BeetleSummer.WindowBench;

// Figures of the desktop window backend; see README.md for how to run them under xvfb-run.
var mode = args.Length > 0 ? args[0] : "all";
switch (mode)
{
    case "frame": return FrameBench.Run(10, 200);
    case "text": TextBench.Run(400); break;
    case "startup": StartupBench.Run(7); break;
    case "memory": MemoryBench.Run(300); break;
    case "catch": CatchBench.Run(); break;
    case "idle": IdleBench.Run(6); break;
    case "idle-game": IdleBench.Game(); break;
    case "idle-bare": IdleBench.Bare(); break;
    case "startup-desktop": StartupBench.Desktop(); break;
    case "startup-bare": StartupBench.Bare(); break;
    case "battle": BattleBench.Run(); break;
    case "promo": PromoBench.Run(); break;
    case "list": ListBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000); break;
    case "training": TrainingListBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000); break;
    case "hut-bare": return HutBareBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, 10, 200);
    case "hut": ListBench.Hut(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000); break;
    case "book": BookBench.Run(); break;
    case "builds": return BuildsBench.Run(args.Skip(1).ToList(), 15);
    case "shop": ShopListBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000); break;
    case "all":
        // Each figure in a process of its own, so that one's memory and warm caches do not colour the next.
        foreach (var m in new[] { "frame", "text", "startup", "idle", "memory", "catch", "battle", "list" })
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, so the assembly's path has
            // to come before the mode; a native executable takes the mode alone.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(FrameBench).Assembly.Location);
            info.ArgumentList.Add(m);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            // The first child to fail ends the series and passes its code on, so the later figures
            // are not run.
            if (p.ExitCode != 0) return p.ExitCode;
        }
        break;
    default:
        Console.Error.WriteLine("modes: frame, text, startup, idle, memory, catch, battle, list [BUGS], training [BUGS], hut [BUGS], hut-bare [BUGS], book, shop [BUGS], builds EXE..., all");
        // An unknown mode lists the usable ones on the error stream and exits with 2.
        return 2;
}
return 0;

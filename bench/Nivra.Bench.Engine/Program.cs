using Nivra.Bench.Engine;
using Nivra.Engine.Logging;

// Frame cost of the headless engine. Run in Release:
//   dotnet run -c Release --project bench/Nivra.Bench.Engine [-- --frames N]
int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 3000;
Log.RemoveConsole();

Console.WriteLine($"headless frame cost, {frames} measured frames per scenario, frame time 1/30 s, fixed step 0.01 s");
Console.WriteLine(FrameBench.Run("5,000 objects: 1,000 per-frame, 200 fixed-step", frames, timers: false).ToString());
Console.WriteLine(FrameBench.Run("same, plus 100 repeating delayed calls and 100 step sequences", frames, timers: true).ToString());
return 0;

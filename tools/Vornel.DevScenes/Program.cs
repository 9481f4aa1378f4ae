/*
 * Parses the options, opens a window through the engine host and shows one developer scene in it.
 * Main then takes one of two ways: a tour, whose result becomes the exit code, or the scene run in
 * the host's loop, with a screenshot if asked for. Options.Parse reports bad input as
 * ArgumentException, which Main turns into the usage text and exit code 2. A host that cannot be
 * created gives 1.
 */
using System.Globalization;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Time;

namespace Vornel.DevScenes;

using Vornel.Client.Data;

/// <summary>
/// The developer scenes, opened on their own in a window: the map performance panel over a battle, the haptic test,
/// the unit previewer and the AR table. Without a scene a launcher lists them.
/// </summary>
public static class Program
{
    public const string USAGE =
        "usage: Vornel.DevScenes [--scene menu|map|haptic|previewer|ar] [--map NAME] [--size WxH] [--frames N] [--screenshot PATH]\n" +
        "                        [--tour DIR]\n" +
        "  --scene       the scene to open (default: the launcher)\n" +
        "  --map         the battlefield of the map and AR scenes (default forest)\n" +
        "  --frames N    quit after N frames; --screenshot PATH saves the last one\n" +
        "  --tour DIR    walk the scene through its states, saving a screenshot of each into DIR, then quit";

    public static int Main(string[] args)
    {
        Options o;
        try
        {
            o = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(USAGE);
            return 0;
        }
        EngineHost host;
        try
        {
            host = new EngineHost(new RaylibBackend(o.Width, o.Height, "Vornel developer scenes", targetFps: 60, resizable: false));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            // Declared inside the host's using block, so the scenes are disposed before the host
            // they were built on.
            using var scenes = new SceneSet(host, o.Map);
            // A tour returns from here, so --frames and --screenshot have no effect beside it.
            if (o.Tour is { } dir)
                return scenes.Tour(o.Scene, dir);
            scenes.Open(o.Scene);
            if (o.Screenshot is { } shot)
            {
                // Without --frames the count is 0, and the first frame is taken as the last.
                var last = Math.Max(1, o.Frames);
                host.FrameEnded += () =>
                {
                    // With --frames 120 the request is made when the counter reads 119. The
                    // handler has to be attached before Run starts the loop.
                    if (EngineTime.FrameCount == last - 1)
                        host.RequestScreenshot(shot);
                };
            }
            host.Run(o.Frames);
        }
        return 0;
    }

    private sealed class Options
    {
        public string Scene = SceneSet.MENU;
        public string Map = "forest";
        public int Width = 1280, Height = 720;
        /// <summary>
        /// Stays 0 unless --frames is given, as a given value must be 1 or more.
        /// </summary>
        public int Frames;
        public string? Screenshot;
        public string? Tour;
        public bool Help;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (var i = 0; i < args.Length; i++)
            {
                // Steps the loop's index over the value, so that the value is not parsed as an
                // option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--scene":
                        o.Scene = Next();
                        // Checked while parsing, so a mistyped name ends the program before a
                        // window opens.
                        if (!SceneSet.Names.Contains(o.Scene))
                            throw new ArgumentException($"No scene \"{o.Scene}\"; the scenes are {string.Join(", ", SceneSet.Names)}.");
                        break;
                    case "--map":
                        o.Map = Next();
                        if (!StaticData.MapNames.Contains(o.Map))
                            throw new ArgumentException($"No map \"{o.Map}\".");
                        break;
                    case "--frames":
                        // TryParse rather than Parse: a FormatException would slip past Main's
                        // catch, which takes only ArgumentException.
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                            throw new ArgumentException("--frames needs a positive whole number.");
                        break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--tour": o.Tour = Next(); break;
                    case "--size":
                        var wh = Next().Split('x');
                        // "1280x720" splits into two parts, while "1280" or "1280X720" stays one
                        // and fails the length test before the second part is read. The range is
                        // tested last, once both numbers are parsed.
                        if (wh.Length != 2 || !int.TryParse(wh[0], CultureInfo.InvariantCulture, out o.Width)
                            || !int.TryParse(wh[1], CultureInfo.InvariantCulture, out o.Height) || o.Width < 320 || o.Height < 240)
                            throw new ArgumentException("--size needs WIDTHxHEIGHT, at least 320x240.");
                        break;
                    // Parsing goes on after this, so a bad argument further along still ends with
                    // exit code 2.
                    case "-h" or "--help": o.Help = true; break;
                    default: throw new ArgumentException($"Unknown argument \"{args[i]}\".");
                }
            }
            return o;
        }
    }
}

/*
 * Declares the command line's options and turns their text into checked values. Run builds one
 * CommandLine, parses the arguments through its Root(), then reads the values back with the same
 * instance's option fields as keys, so parsing and reading must share that instance. A custom
 * parser that refuses a value adds an error and returns null; Run prints the first error and exits
 * with 2 before reading any value. A nullable option left out stays null, which lets Run fall back
 * to the replay's value or a default. ParseLinks and LinksWord also translate the back end stored
 * in a recording.
 */
using System.CommandLine;
using System.Globalization;
using Velmar.Rigs;

namespace Velmar.App;

public static partial class AppMain
{
    /// <summary>Largest window side in pixels a run accepts.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Shortest physics step a run accepts, milliseconds.</summary>
    public const float MinStepMs = 1f;

    /// <summary>Longest physics step a run accepts, milliseconds.</summary>
    public const float MaxStepMs = 100f;

    /// <summary>
    /// Each option as the README's command-line table and <c>--help</c> show it: its usage (<c>--frames N</c>) and
    /// what it does, in the order <c>--help</c> lists them.
    /// </summary>
    public static IReadOnlyList<(string Usage, string Description)> OptionTable() =>
        [.. new CommandLine().Root().Options
            .Where(o => o.Name.StartsWith("--", StringComparison.Ordinal) && o.Name != "--version" && o.Name != "--help")
            .Select(o => (o.ValueType == typeof(bool) ? o.Name : $"{o.Name} {o.HelpName}", o.Description ?? ""))];

    /// <summary>The back end a <c>--links</c> word names (<c>xr</c>, <c>actions</c>, <c>vendor</c>, exact), or null.</summary>
    public static ControllerLinkKind? ParseLinks(string? text) => text switch
    {
        "xr" => ControllerLinkKind.XR,
        "actions" => ControllerLinkKind.Actions,
        "vendor" => ControllerLinkKind.Vendor,
        _ => null,
    };

    /// <summary>The <c>--links</c> word of <paramref name="kind"/>.</summary>
    public static string LinksWord(ControllerLinkKind kind) => kind switch
    {
        ControllerLinkKind.Actions => "actions",
        ControllerLinkKind.Vendor => "vendor",
        _ => "xr",
    };

    // Every option of the command line, in the order --help lists them. Descriptions are the README's table.
    private sealed class CommandLine
    {
        /// <summary>
        /// Left out, this is null, and Run takes the replay's scene, then the default one. The name
        /// is checked against the catalog in Run, not while parsing.
        /// </summary>
        public readonly Option<string> Scene = new("--scene") { Description = "Scene to run (default: the arena).", HelpName = "NAME" };
        public readonly Option<bool> ListScenes = new("--list-scenes") { Description = "List the scenes and exit." };
        /// <summary>
        /// Chooses HeadlessApp over DesktopApp in Run. Combined with --screenshot or --stats it is
        /// refused, since both need a window.
        /// </summary>
        public readonly Option<bool> Headless = new("--headless") { Description = "No window and no audio: frames stepped at the fixed rate (90 per second) as fast as possible." };
        public readonly Option<int?> Frames = WholeNumber("--frames", "Run N frames, then exit 0.", 0, int.MaxValue, "zero or more");
        /// <summary>
        /// Run falls back from this to the replay's seed, then to a random draw, so the seed it
        /// passes on is never null.
        /// </summary>
        public readonly Option<int?> Seed = WholeNumber("--seed", "Seed of the global random source; without one a seed is drawn, printed in the log's first line and recorded.", int.MinValue, int.MaxValue, "from -2147483648 to 2147483647");
        /// <summary>
        /// Run ORs this with the replay's recorded flag, so either one turns it on.
        /// </summary>
        public readonly Option<bool> AutoStart = new("--autostart") { Description = "Once a freshly loaded scene has run its first frame, press its start control (after every reload)." };
        /// <summary>
        /// The word "-" skips the check that the path can be written, and standard output is then
        /// handed to the log sink as not owned.
        /// </summary>
        public readonly Option<string> Log = new("--log") { Description = "Write every engine log line to PATH, or to standard output with '-'.", HelpName = "PATH" };
        public readonly Option<bool> StateHash = new("--state-hash") { Description = "At exit, print a hash of the final state (every pose, body velocity, the random source) as 'state-hash: HEX'." };
        /// <summary>
        /// Refused together with --replay, and its path must differ from those of the other files
        /// of the run.
        /// </summary>
        public readonly Option<string> Record = new("--record") { Description = "Record the raw input of every frame to PATH.", HelpName = "PATH" };
        public readonly Option<string> Replay = new("--replay") { Description = "Play the recording at PATH instead of live input, with its scene, seed and autostart unless given; the run ends with it unless --frames says otherwise.", HelpName = "PATH" };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Window runs: save a PNG of the final frame to PATH (after --frames N, default 60) and exit 0.", HelpName = "PATH" };
        public readonly Option<string> Stats = new("--stats") { Description = "Window runs: write frames, fps_median, frame_ms_median, frame_ms_p95, render_ms_median, physics_ms_median and update_ms_median as JSON to PATH at exit.", HelpName = "PATH" };
        public readonly Option<string> XRDevice = new("--xr-device") { Description = "Name the simulated controllers report ('NAME - Left', 'NAME - Right'), to pose as a headset family (Oculus, Windows MR, Vive, Index, ...); recorded, and replayed unless given.", HelpName = "NAME" };
        public readonly Option<string> XRProvider = new("--xr-provider") { Description = "Name of the XR provider the simulator lists as loaded (default: Velmar Simulator); recorded, and replayed unless given.", HelpName = "NAME" };
        public readonly Option<ControllerLinkKind?> Links = new("--links")
        {
            Description = "Input back end of the hands, body, teleporter and pointers: xr (generic XR devices, the default), actions (action-based input) or vendor (the vendor controller input); recorded, and replayed unless given.",
            HelpName = "BACKEND",
            CustomParser = result =>
            {
                // With no token the text is empty, which matches no word and ends in the error
                // below.
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // The match is exact and case-sensitive: "vendor" is accepted, "Vendor" is
                // refused.
                if (ParseLinks(text) is { } kind)
                {
                    return kind;
                }

                result.AddError($"--links expects xr, actions or vendor, not '{text}'.");
                return null;
            },
        };

        /// <summary>
        /// The bounds checked are the numbers passed here; the range words and the description only
        /// repeat them as text, so a change to MaxWindowSide must be made in all three.
        /// </summary>
        public readonly Option<int?> Width = WholeNumber("--width", "Window width in pixels (default 1280, at most 16384; the window is resizable).", 1, MaxWindowSide, "from 1 to 16384");
        public readonly Option<int?> Height = WholeNumber("--height", "Window height in pixels (default 720, at most 16384).", 1, MaxWindowSide, "from 1 to 16384");
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start the window fullscreen (F11 toggles)." };
        public readonly Option<bool> NoVsync = new("--no-vsync") { Description = "Do not wait for the display's refresh (for measuring)." };
        /// <summary>
        /// Run turns the length into a rate, 1000 / step: 20 ms gives 50 steps per second. AppInput
        /// holds a recorded step to the same two limits and ignores one outside them.
        /// </summary>
        public readonly Option<float?> StepMs = Decimal("--step-ms", "Physics step length in milliseconds (default 11.11: 90 steps per second; from 1 to 100); a replay keeps its recorded one unless given.", MinStepMs, MaxStepMs, "MS");
        public readonly Option<bool> Verbose = new("--verbose") { Description = "Show the native window and sound libraries' own messages." };
        /// <summary>
        /// Run handles this before it creates the scene catalog, so run options such as --scene
        /// have no effect beside it.
        /// </summary>
        public readonly Option<string> Simplify = new("--simplify") { Description = "Simplify the OBJ mesh at PATH into --out, print its vertex and triangle counts before and after, and exit.", HelpName = "PATH" };
        /// <summary>
        /// Null when left out, and SimplifyCommand.DefaultRatio then applies. Given without
        /// --simplify, this or --out makes Run exit with 2.
        /// </summary>
        public readonly Option<double?> Ratio = Fraction("--ratio", "Share of the triangles --simplify keeps, above 0 and at most 1 (default 0.5).");
        public readonly Option<string> Out = new("--out") { Description = "Where --simplify writes the simplified mesh, as OBJ.", HelpName = "PATH" };

        /// <summary>
        /// Only options listed here are parsed and shown by --help and OptionTable, in this order,
        /// so a new field must be added here too.
        /// </summary>
        public RootCommand Root() => new("Velmar: physics hands and the arena wave game")
        {
            Scene, ListScenes, Headless, Frames, Seed, AutoStart, Log, StateHash, Record, Replay, Screenshot, Stats, XRDevice, XRProvider, Links, Width, Height, Fullscreen, NoVsync, StepMs, Verbose,
            Simplify, Ratio, Out,
        };

        // A share option whose bad values are told in plain words: "--ratio expects a number above 0 and at most 1,
        // not 'abc'."
        private static Option<double?> Fraction(string name, string description) => new(name)
        {
            Description = description,
            HelpName = "R",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // The Float style also takes exponents, so "5e-1" is 0.5; the invariant culture
                // keeps the point as decimal sign on any machine.
                var isNumber = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value);
                // Written as a negated range because NaN fails both comparisons and is therefore
                // refused; "value <= 0 || value > 1" would let it through.
                if (!isNumber || !(value > 0 && value <= 1))
                {
                    // A number out of range is shown bare (not 2), other text in quotes (not
                    // 'abc').
                    result.AddError($"{name} expects a number above 0 and at most 1, not {(isNumber ? text : $"'{text}'")}.");
                    return null;
                }

                return value;
            },
        };

        // A decimal option whose bad values are told in plain words: "--step-ms expects a number from 1 to 100, not 'abc'."
        private static Option<float?> Decimal(string name, string description, float min, float max, string helpName) => new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // These styles take a sign and a decimal point but no exponent or surrounding
                // spaces, so "11.11" passes and "1e1" is refused. The negated range refuses NaN as
                // well.
                if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
                    || !(value >= min && value <= max))
                {
                    // The limits are formatted with the invariant culture, so they read the way
                    // the option must be typed.
                    result.AddError($"{name} expects a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
                    return null;
                }

                return value;
            },
        };

        // A whole-number option whose bad values are told in plain words: "--frames expects a whole number zero or
        // more, not 'abc'." (a number too long for 32 bits is out of range like any other).
        private static Option<int?> WholeNumber(string name, string description, int min, int max, string range) => new(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                var digits = text.TrimStart('-', '+');
                // Looks only at the characters, to choose the wording of the error: 99999999999
                // overflows int and fails to parse, yet is still reported as a number, without
                // quotes.
                var isNumber = digits.Length > 0 && digits.All(char.IsAsciiDigit);
                // Both limits are inclusive: with a minimum of 0, "0" passes and "-1" is refused.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
                {
                    result.AddError($"{name} expects a whole number {range}, not {(isNumber ? text : $"'{text}'")}.");
                    return null;
                }

                return value;
            },
        };
    }
}

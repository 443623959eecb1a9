/*
 * Measures how fast the engine moves and draws many sprites under a Lua script, with a LÖVE
 * process doing the same work as the anchor. Run keeps one OursScene open through all rounds and
 * starts a fresh LÖVE process for each anchor figure, blocking until it ends, so the two never
 * measure at once. In OursScene, SetCount pairs engine objects with Lua records, and each window
 * frame reaches the script through BunnyDriver.Step. LÖVE takes its settings as arguments and
 * answers in "fps" lines, which RunLove parses.
 */
using System.Diagnostics;
using System.Globalization;
using PivraEngine;
using PivraLua;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Pivra.Bench;

/// <summary>Calls the bunnymark script's per-frame function from the engine's frame.</summary>
public sealed class BunnyDriver : MonoBehaviour
{
    /// <summary>
    /// Null until OursScene has loaded its scripts and assigned the Lua function; a frame before
    /// that moves nothing.
    /// </summary>
    public LuaFunction? Step;

    protected override void Update() => Step?.Invoke(Time.deltaTime);
}

/// <summary>
/// Bunnymark: N sprites bouncing under gravity, their positions updated each frame by one Lua
/// script, drawn in a window. Ours: LuaJIT in our binding layer, one engine SpriteRenderer per
/// bunny, the script moving each bunny's Transform with Translate(dx, dy, 0) (numbers only, the
/// cheapest placement call a script has: setting position would box a Vector3 per bunny).
/// The anchor is LÖVE 11 (Debian package love) running the same update loop and drawing the
/// same image with love.graphics.draw, started as a child process under the same display.
/// Both are measured the same way, in turn, round after round: frames per second over a fixed time
/// after a warm-up, vsync off; figures at 2,000 and 10,000 bunnies, then the largest count each
/// holds at 60 fps, found by the same search on each side. Ratios are the median of the rounds'.
/// </summary>
public sealed class BunnymarkSuite : IBenchSuite
{
    /// <summary>
    /// The Lua text repeats these numbers: W and H in UpdateScript, and 720 in add_ours. A new size
    /// has to be set in those places too, or the bunnies bounce off edges that are not the
    /// window's.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private const double WarmupSeconds = 1.5;
    /// <summary>
    /// Passed to LÖVE as an argument as well, so both sides measure for the same time.
    /// </summary>
    private const double RoundSeconds = 2.0;
    // one count of the 60 fps search: the median of three short rounds, so one stall of the
    // machine does not decide it
    private const double ProbeSeconds = 0.7;
    /// <summary>
    /// Runs after each change of count in a search, so the first frames with newly made or
    /// reactivated bunnies stay out of the samples.
    /// </summary>
    private const double ProbeWarmupSeconds = 0.5;
    private const int ProbeRounds = 3;
    /// <summary>
    /// Sets both the rounds of the fps figures and the number of whole searches; ProbeRounds is the
    /// separate count inside one search step.
    /// </summary>
    private const int Rounds = 3;
    private const double HoldFps = 60;
    /// <summary>
    /// The last entry is the count at which both screenshots are taken.
    /// </summary>
    private static readonly int[] Counts = [2000, 10000];

    public string Name => "bunnymark";

    // The script both engines run: the same state, the same random sequence, the same step.
    private const string UpdateScript = """
        local W, H, GRAVITY = 1280, 720, 1500
        bunnies = {}
        count = 0
        math.randomseed(7)
        function add_bunny()
          local b = { x = 0, y = 0, vx = math.random() * 600, vy = math.random() * 600 - 300, dx = 0, dy = 0 }
          bunnies[#bunnies + 1] = b
          return b
        end
        function update(dt)
          for i = 1, count do
            local b = bunnies[i]
            local x, y = b.x + b.vx * dt, b.y + b.vy * dt
            b.vy = b.vy + GRAVITY * dt
            if x > W then b.vx = -b.vx; x = W elseif x < 0 then b.vx = -b.vx; x = 0 end
            if y > H then
              b.vy = -0.85 * b.vy; y = H
              if math.random() > 0.5 then b.vy = b.vy - math.random() * 600 end
            elseif y < 0 then b.vy = 0; y = 0 end
            b.dx, b.dy = x - b.x, y - b.y
            b.x, b.y = x, y
          end
        end
        """;

    /// <summary>
    /// Needs a display, and leaves early without one or when --profile is given; neither of those
    /// paths adds a figure to the report.
    /// </summary>
    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            BenchReport.Note("bunnymark: no display; run it under Xvfb (DISPLAY=:N)");
            return;
        }
        // The option's value is the bunny count, so "--profile 5000" watches 5,000 bunnies and
        // skips LÖVE entirely.
        if (BenchOptions.Value("--profile") is { } profiled)
        {
            Profile(int.Parse(profiled, CultureInfo.InvariantCulture));
            return;
        }
        // Null means ours is measured alone: the anchor samples stay empty, and the report then
        // finds zero paired rounds and prints the ratio as n/a.
        var love = Love.Find();
        // The process id keeps two benches running at the same time out of each other's folder.
        var work = Path.Combine(Path.GetTempPath(), $"pivra-bunnymark-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var image = Path.Combine(work, "bunny.png");
        WriteBunnyImage(image);
        // A folder, not a file name; null means no screenshots on either side.
        var shots = BenchOptions.Value("--screenshots");

        // Ours and LÖVE in turn, round after round (our window waits while LÖVE's runs), so that a
        // change in the machine's load during the run reaches both alike.
        var ours = Counts.ToDictionary(n => n, _ => new Samples());
        var anchor = Counts.ToDictionary(n => n, _ => new Samples());
        var (oursHolds, loveHolds) = (new Samples(), new Samples());
        // Written once and reused by every LÖVE run, since only the arguments differ between runs.
        var game = love is null ? null : WriteLoveGame(work, image);
        using (var scene = new OursScene(image))
        {
            for (int round = 0; round < Rounds; round++)
                foreach (var n in Counts)
                {
                    scene.SetCount(n);
                    // One round gives one sample, so Median is that sample itself. The rounds are
                    // gathered in ours[n], where index i must match round i of anchor[n] because
                    // the report divides them pair by pair.
                    ours[n].Add(scene.Measure(WarmupSeconds, RoundSeconds, 1).Median);
                    if (game is not null)
                        anchor[n].Add(RunLove(love!, game, ["fps", n, WarmupSeconds, RoundSeconds], shots is not null && round == 0 && n == Counts[^1] ? Path.Combine(shots, "bunnymark-love.png") : null).Median);
                }
            // Taken before the searches, while the scene still holds the last count of the loop
            // above (10,000), the same count as in LÖVE's picture.
            if (shots is not null) scene.Screenshot(Path.Combine(shots, "bunnymark-ours.png"));
            for (int round = 0; round < Rounds; round++)
            {
                // Each count tried costs at least 0.5 + 3 x 0.7 = 2.6 seconds, and bunnies made
                // for a high count stay in the scene, inactive, for the later ones.
                oursHolds.Add(LargestHolding(n =>
                {
                    scene.SetCount(n);
                    return scene.Measure(ProbeWarmupSeconds, ProbeSeconds, ProbeRounds).Median;
                }));
                // The argument order is the one main.lua reads in its "hold" branch. That branch
                // prints its count behind the same "fps " prefix, so RunLove returns one sample
                // here too.
                if (game is not null)
                    loveHolds.Add(RunLove(love!, game, ["hold", HoldFps, ProbeWarmupSeconds, ProbeSeconds, ProbeRounds], null).Median);
            }
        }

        BenchReport.Note($"ours: one SpriteRenderer per bunny, moved by the script with Transform:Translate; LÖVE: love.graphics.draw per bunny");
        BenchReport.Note($"fps: {Rounds} interleaved rounds (ours, LÖVE, ours…) of {RoundSeconds:0.#} s after {WarmupSeconds:0.#} s of warm-up, {Width}x{Height}, vsync off");
        BenchReport.Note($"held at {HoldFps:0} fps: the same search on each side, each count the median of {ProbeRounds} rounds of {ProbeSeconds:0.#} s; {Rounds} interleaved searches");
        foreach (var n in Counts)
            report.HigherIsBetterInterleaved($"fps_{n}", ours[n], anchor[n], "frames/s");
        report.HigherIsBetterInterleaved("bunnies_at_60fps", oursHolds, loveHolds, "bunnies");
        if (shots is not null) BenchReport.Note($"screenshots: {Path.Combine(shots, "bunnymark-ours.png")}, {Path.Combine(shots, "bunnymark-love.png")}");
        // A folder that cannot be removed because of an I/O error is left behind rather than
        // costing the figures already collected.
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>Ours alone at <paramref name="n"/> bunnies for 20 s, for a profiler to watch (no figures).</summary>
    private static void Profile(int n)
    {
        var image = Path.Combine(Path.GetTempPath(), $"pivra-bunnymark-{Environment.ProcessId}.png");
        WriteBunnyImage(image);
        using var scene = new OursScene(image);
        scene.SetCount(n);
        // The result is dropped: this only brings the scene past its start before the watched
        // rounds.
        scene.Measure(WarmupSeconds, 1, 1);
        // Ten rounds of two seconds make up the 20 seconds.
        for (int round = 0; round < 10; round++)
        {
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var (fps, step, draw, present) = scene.MeasurePhases(2);
            // fps * 2 is the number of frames in the round, so the 2 must equal the seconds given
            // to MeasurePhases. Time on several threads adds up: 100 frames/s gives 200 frames,
            // and 3,000 ms of processor time is then 15 ms per frame, more than the 10 ms each
            // frame lasted.
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / (fps * 2);
            BenchReport.Note($"{n} bunnies: {BenchReport.Format(fps)} frames/s; per frame {step:0.00} ms in all, of which drawing {draw:0.00} ms and presenting {present:0.00} ms; {cpuMs:0.00} ms of processor time on all threads");
        }
        // The scene is still open here, but it read the file into memory in its constructor and
        // does not go back to it.
        File.Delete(image);
    }

    /// <summary>
    /// The largest count whose frame rate is at least 60: doubling from 1,000 until a count falls
    /// below, then halving the interval down to 2% of it. LÖVE's script runs the same search
    /// (<c>largest_holding</c> in its main.lua).
    /// </summary>
    private static int LargestHolding(Func<int, double> fps)
    {
        // good is the largest count seen to hold, or 0 while none has; bad is the next count to
        // try and, once the first loop ends, one seen to fail.
        int good = 0, bad = 1000;
        while (fps(bad) >= HoldFps)
        {
            good = bad;
            bad *= 2;
            // Stops a machine that never falls below the target: after 512,000 holds, bad becomes
            // 1,024,000 and 512,000 is returned without trying more.
            if (bad > 1_000_000) return good;
        }
        // With 4,000 held and 8,000 failed, a true limit near 7,900 moves good through 6,000,
        // 7,000, 7,500, 7,750 and 7,875; the gap of 125 is then within 8,000 / 50 = 160 and 7,875
        // is returned. The floor of 50 ends the search at small counts, where 2% would be only a
        // few bunnies. If every count fails, the answer is 0.
        while (bad - good > Math.Max(50, bad / 50))
        {
            int mid = (good + bad) / 2;
            if (fps(mid) >= HoldFps) good = mid; else bad = mid;
        }
        return good;
    }

    // ---- ours -------------------------------------------------------------------------------

    private sealed class OursScene : IDisposable
    {
        private readonly EngineHost _host;
        private readonly GameWindow _window;
        private readonly LuaState _lua;
        private readonly LuaFunction _addBunny;
        private readonly Sprite _sprite;
        /// <summary>
        /// Only grows. Entry i belongs to the Lua record bunnies[i + 1], so entries must not be
        /// removed or reordered on one side alone.
        /// </summary>
        private readonly List<GameObject> _bunnies = new();

        public OursScene(string imagePath)
        {
            // The engine's log is kept off standard output, where the report prints its table.
            _host = new EngineHost(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "pivra-bench-bunnymark"), LogToStandardOutput = false });
            _window = new GameWindow(_host, "bunnymark", Width, Height, vsync: false);
            // Together with vsync off, a target this high keeps frame pacing from deciding the
            // figure.
            Application.targetFrameRate = 100000;
            // Point filtering matches the "nearest" filter set in main.lua. The sprite's rectangle
            // below is read from the texture's size, so the image has to be loaded first.
            var texture = new Texture2D(2, 2) { name = "bunny", filterMode = FilterMode.Point };
            if (!texture.LoadImage(File.ReadAllBytes(imagePath))) throw new InvalidOperationException("the bunny image did not load");
            // one world unit per pixel, the pivot at the top left as LÖVE draws
            _sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0f, 1f), 1f);

            var cameraGo = new GameObject("Camera") { tag = "MainCamera" };
            var camera = cameraGo.AddComponent<Camera>();
            // Half the height of 720 is 360, so with the camera centred at (640, 360) the view
            // covers 0 to 1280 across and 0 to 720 up, one unit per pixel, which is the space the
            // script counts in.
            camera.orthographicSize = Height / 2f;
            camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
            cameraGo.transform.position = new Vector3(Width / 2f, Height / 2f, -10f);

            _lua = new LuaState();
            // add_ours and step call Translate on a Transform handed over from C#, so the type is
            // registered before any script runs.
            _lua.Register(typeof(Transform), "Transform");
            // Leaves bunnies, count, add_bunny and update as globals for the next chunk. W and H
            // are local to this one, which is why the next chunk writes 720 itself. There, dy is
            // negated: a bunny falling from y = 0 to 10 goes from world y 720 to 710.
            _lua.DoString(UpdateScript);
            // The script places each bunny through its Transform; screen y runs down, world y up.
            _lua.DoString("""
                function add_ours(t)
                  local b = add_bunny()
                  b.t = t
                  t:Translate(b.x, 720 - b.y, 0)
                end
                function step(dt)
                  update(dt)
                  for i = 1, count do
                    local b = bunnies[i]
                    b.t:Translate(b.dx, -b.dy, 0)
                  end
                end
                """);
            // The chunk returns the global function, so it can be kept and called without looking
            // up its name for each bunny.
            _addBunny = (LuaFunction)_lua.DoString("return add_ours")[0]!;
            // This component is what ties the script to the engine: each frame its Update runs
            // step once for all bunnies, one call from C# into Lua per frame.
            var driver = new GameObject("Bunnymark").AddComponent<BunnyDriver>();
            driver.Step = (LuaFunction)_lua.DoString("return step")[0]!;
        }

        /// <summary>
        /// Shows exactly n bunnies, making the missing ones and hiding the surplus. Those already
        /// made are kept, since the rounds move back and forth between counts.
        /// </summary>
        public void SetCount(int n)
        {
            while (_bunnies.Count < n)
            {
                var go = new GameObject("Bunny");
                go.AddComponent<SpriteRenderer>().sprite = _sprite;
                _bunnies.Add(go);
                // Appends the matching Lua record in the same order as the list and moves the
                // sprite to its starting place at the top left.
                _addBunny.Invoke(go.transform);
            }
            // The comparison i < n binds before !=, so SetActive is called only where the state
            // has to change. Going from 10,000 to 2,000 hides entries 2,000 to 9,999, which keep
            // their place and speed until they are shown again.
            for (int i = 0; i < _bunnies.Count; i++)
                if (_bunnies[i].activeSelf != i < n) _bunnies[i].SetActive(i < n);
            // Set last, when at least n records exist; a count above the number of records would
            // make the script index a nil bunny.
            _lua.DoString($"count = {n}");
        }

        /// <summary>
        /// The frame rate of the warm-up is thrown away; the rounds then follow one another without
        /// a pause, one sample each.
        /// </summary>
        public Samples Measure(double warmup, double seconds, int rounds)
        {
            var samples = new Samples();
            RunFor(warmup);
            for (int r = 0; r < rounds; r++)
                samples.Add(RunFor(seconds));
            return samples;
        }

        /// <summary>
        /// Divides by the time really spent, because the last frame runs past the limit. With 30 ms
        /// frames and 0.7 s, the 24th frame ends at 0.72 s, giving 33.3 frames/s where dividing by
        /// 0.7 would give 34.3.
        /// </summary>
        private double RunFor(double seconds)
        {
            var start = Stopwatch.GetTimestamp();
            int frames = 0;
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                _window.Frame();
                frames++;
            }
            return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        /// <summary>Frames per second over <paramref name="seconds"/>, with the mean milliseconds per frame of the whole frame, its drawing and its presenting.</summary>
        public (double Fps, double Frame, double Draw, double Present) MeasurePhases(double seconds)
        {
            var start = Stopwatch.GetTimestamp();
            int frames = 0;
            long step = 0, draw = 0, present = 0;
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                _window.Frame();
                frames++;
                // Holds the figures of the latest frame only, so it is read after each one and
                // summed.
                var last = _window.LastFrameStats;
                (step, draw, present) = (step + last.StepTicks, draw + last.DrawTicks, present + last.PresentTicks);
            }
            // Turns a sum of ticks into mean milliseconds per frame; it uses the final frame
            // count, so it is called only after the loop.
            double Ms(long ticks) => WindowFrameStats.Milliseconds(ticks) / frames;
            return (frames / Stopwatch.GetElapsedTime(start).TotalSeconds, Ms(step), Ms(draw), Ms(present));
        }

        public void Screenshot(string path)
        {
            // The capture is only requested here; the frame that follows produces it.
            _window.CaptureNextFrame(path);
            _window.Frame();
        }

        /// <summary>
        /// The host goes last because the window was created on it.
        /// </summary>
        public void Dispose()
        {
            _window.Close();
            _lua.Dispose();
            _host.Dispose();
        }
    }

    // ---- LÖVE -------------------------------------------------------------------------------

    private static string WriteLoveGame(string work, string image)
    {
        var game = Path.Combine(work, "love");
        Directory.CreateDirectory(game);
        // main.lua loads the image by its bare name, so a copy has to lie in the game's own
        // folder.
        File.Copy(image, Path.Combine(game, "bunny.png"), true);
        // With two dollar signs only doubled braces are filled in, which would leave single Lua
        // braces as plain text. The window size and vsync setting match ours, and the modules the
        // game does not use are turned off.
        File.WriteAllText(Path.Combine(game, "conf.lua"), $$"""
            function love.conf(t)
              t.window.width = {{Width}}
              t.window.height = {{Height}}
              t.window.vsync = 0
              t.window.title = "bunnymark (LÖVE)"
              t.modules.audio = false
              t.modules.sound = false
              t.modules.joystick = false
              t.modules.physics = false
            end
            """);
        // UpdateScript goes in front, so both engines run the same text. love.update resumes the
        // measuring coroutine once per frame, and each yield in run_for counts one whole frame;
        // when the coroutine ends, the game quits, after its screenshot if one was asked for.
        // largest_holding repeats the start, cap and stopping rule of LargestHolding, and the two
        // must change together or the counts are no longer comparable.
        File.WriteAllText(Path.Combine(game, "main.lua"), UpdateScript + """

            -- arguments: fps COUNT WARMUP SECONDS [shot] | hold FPS WARMUP SECONDS ROUNDS
            -- The measuring runs in a coroutine that yields once per frame.
            local image, shot
            local function set_count(n)
              while #bunnies < n do add_bunny() end
              count = n
            end
            local function run_for(seconds)
              local start, frames = love.timer.getTime(), 0
              while love.timer.getTime() - start < seconds do
                coroutine.yield()
                frames = frames + 1
              end
              return frames / (love.timer.getTime() - start)
            end
            local function median(values)
              table.sort(values)
              local m = math.floor(#values / 2)
              if #values % 2 == 1 then return values[m + 1] end
              return (values[m] + values[m + 1]) / 2
            end
            -- the bench's own search: doubling from 1,000, then halving the interval down to 2% of it
            local function largest_holding(fps, target)
              local good, bad = 0, 1000
              while fps(bad) >= target do
                good, bad = bad, bad * 2
                if bad > 1000000 then return good end
              end
              while bad - good > math.max(50, math.floor(bad / 50)) do
                local mid = math.floor((good + bad) / 2)
                if fps(mid) >= target then good = mid else bad = mid end
              end
              return good
            end
            local function say(text)
              io.write(text, "\n")
              io.flush()
            end
            local measuring
            function love.load(args)
              image = love.graphics.newImage("bunny.png")
              image:setFilter("nearest", "nearest")
              local mode = args[1]
              measuring = coroutine.create(function()
                if mode == "fps" then
                  local n, warmup, seconds = tonumber(args[2]), tonumber(args[3]), tonumber(args[4])
                  shot = args[5]
                  set_count(n)
                  run_for(warmup)
                  say(string.format("fps %.3f", run_for(seconds)))
                else
                  local target, warmup, seconds, rounds = tonumber(args[2]), tonumber(args[3]), tonumber(args[4]), tonumber(args[5])
                  say(string.format("fps %d", largest_holding(function(n)
                    set_count(n)
                    run_for(warmup)
                    local values = {}
                    for r = 1, rounds do values[r] = run_for(seconds) end
                    return median(values)
                  end, target)))
                end
              end)
            end
            function love.update(dt)
              update(dt)
              if coroutine.status(measuring) == "dead" then return end
              local ok, err = coroutine.resume(measuring)
              if not ok then error(err) end
              if coroutine.status(measuring) == "dead" then
                if shot then love.graphics.captureScreenshot(function(data) data:encode("png", "shot.png") love.event.quit() end)
                else love.event.quit() end
              end
            end
            function love.draw()
              local draw = love.graphics.draw
              for i = 1, count do
                local b = bunnies[i]
                draw(image, b.x, b.y)
              end
            end
            """);
        return game;
    }

    /// <summary>One run of the LÖVE game with the given arguments: the figures it printed ("fps V" lines).</summary>
    private static Samples RunLove(string love, string game, object[] args, string? screenshot)
    {
        // Numbers are written in the invariant culture, since Lua's tonumber needs 1.5 and not
        // 1,5. The word "shot" lands in args[5], which only the "fps" mode reads as a screenshot
        // request; in "hold" mode that place is the number of rounds, so a screenshot must not be
        // asked for there.
        var psi = Love.Start(love, game, args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)!).Concat(screenshot is null ? [] : ["shot"]));
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("love did not start");
        // Read in the background while the loop below reads the other stream; otherwise a full
        // error pipe could block LÖVE and leave both sides waiting.
        var stderr = p.StandardError.ReadToEndAsync();
        var samples = new Samples();
        string? line;
        // Ends when LÖVE closes its output; lines without the prefix are ignored.
        while ((line = p.StandardOutput.ReadLine()) is not null)
            if (line.StartsWith("fps ", StringComparison.Ordinal))
                samples.Add(double.Parse(line[4..], CultureInfo.InvariantCulture));
        // Reached only after the output has ended, so the two minutes limit the shutdown and not
        // the measuring.
        if (!p.WaitForExit(120_000)) p.Kill();
        if (samples.Count == 0)
            Console.Error.WriteLine($"love {string.Join(' ', psi.ArgumentList.Skip(1))} gave no figure (exit {p.ExitCode}): {stderr.Result}");
        if (screenshot is not null)
        {
            // main.lua saves under the fixed name shot.png, and LÖVE places it in a subfolder of
            // its save directory, hence the search through all levels. When nothing is found, the
            // figures are still returned.
            var saved = Directory.EnumerateFiles(Path.Combine(game, "save"), "shot.png", SearchOption.AllDirectories).FirstOrDefault();
            if (saved is not null)
            {
                // The full path is taken first so that a relative screenshot path also has a
                // parent folder to create.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(screenshot))!);
                File.Copy(saved, screenshot, true);
            }
        }
        return samples;
    }

    /// <summary>A 26 x 37 bunny: a white body, two ears and an eye, on a clear ground.</summary>
    private static void WriteBunnyImage(string path)
    {
        // Later shapes cover earlier ones, so the order matters: ears, their pink insides, body,
        // eye. The body's circle of radius 11 around (13, 25) reaches from y = 14, just under the
        // ears, to 36, the last row.
        var image = Raylib.GenImageColor(26, 37, RlColor.Blank);
        Raylib.ImageDrawRectangle(ref image, 5, 0, 5, 14, new RlColor(240, 240, 240, 255));
        Raylib.ImageDrawRectangle(ref image, 16, 0, 5, 14, new RlColor(240, 240, 240, 255));
        Raylib.ImageDrawRectangle(ref image, 6, 2, 3, 10, new RlColor(250, 170, 190, 255));
        Raylib.ImageDrawRectangle(ref image, 17, 2, 3, 10, new RlColor(250, 170, 190, 255));
        Raylib.ImageDrawCircle(ref image, 13, 25, 11, new RlColor(245, 245, 245, 255));
        Raylib.ImageDrawCircle(ref image, 9, 22, 2, new RlColor(30, 30, 30, 255));
        Raylib.ExportImage(image, path);
        // The pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
    }
}

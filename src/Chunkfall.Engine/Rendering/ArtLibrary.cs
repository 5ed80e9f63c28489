using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Rendering;

/// <summary>One set of art: the names of its sprites (known without drawing anything) and how to draw and
/// pack it into its own pages. Drawing must be deterministic: a set drawn again gives the same pages.</summary>
public sealed record ArtSetSource(string Name, IReadOnlyCollection<string> SpriteNames, Func<Atlas> Draw);

/// <summary>
/// The game's art as sets, each packed into pages of its own, drawn when first needed and freed when no scene
/// needs it. A sprite is found by name everywhere (its set is drawn, or waited for, the first time); its rect
/// and pivot stay known after its set's pixels are gone. A runtime attached with <see cref="Attach"/> tells the
/// library which sets each scene needs: a load asked for starts drawing them (on a worker unless the runtime
/// loads synchronously), and a scene starting holds its sets and lets go of the last scene's, whose pages are
/// evicted once no runtime holds them (a window frees their textures at its next frame). Thread-safe.
/// </summary>
public sealed class ArtLibrary
{
    private sealed class Set(ArtSetSource source)
    {
        public readonly ArtSetSource Source = source;
        public Atlas? Atlas;          // sprites and pages, kept from the first drawing on
        public Task? Drawing;         // a drawing under way
        public int Holders;           // runtimes whose scene needs the set
        public int Draws;
        public bool Evicted;
        public bool Resident => Atlas != null && !Evicted;
    }

    private readonly object _lock = new();
    private readonly Dictionary<string, Set> _sets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Set> _bySprite = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public ArtLibrary(IEnumerable<ArtSetSource> sets)
    {
        foreach (var source in sets)
        {
            if (!_sets.TryAdd(source.Name, new Set(source))) throw new ArgumentException($"two art sets are named '{source.Name}'");
            _order.Add(source.Name);
            foreach (var name in source.SpriteNames)
                if (!_bySprite.TryAdd(name, _sets[source.Name]))
                    throw new ArgumentException($"sprite '{name}' is in art sets '{_bySprite[name].Source.Name}' and '{source.Name}'");
        }
    }

    public IReadOnlyList<string> SetNames => _order;

    /// <summary>Every sprite name of every set.</summary>
    public IEnumerable<string> SpriteNames => _bySprite.Keys;

    /// <summary>The set a sprite belongs to, or null for a name no set has.</summary>
    public string? SetOf(string sprite) => _bySprite.TryGetValue(sprite, out var s) ? s.Source.Name : null;

    /// <summary>Whether the set's pixels are there (drawn and not evicted).</summary>
    public bool IsResident(string set) { lock (_lock) return Get(set).Resident; }

    /// <summary>How often the set was drawn (the first time and after each eviction).</summary>
    public int DrawCount(string set) { lock (_lock) return Get(set).Draws; }

    /// <summary>Sets whose pixels are there now.</summary>
    public IReadOnlyList<string> ResidentSets() { lock (_lock) return _order.Where(n => _sets[n].Resident).ToList(); }

    /// <summary>The named sprite, or null when no set has it. The first look-up into a set draws it (or waits for
    /// the drawing under way); after that the sprite is known even while its set is evicted.</summary>
    public Sprite? Find(string name)
    {
        if (!_bySprite.TryGetValue(name, out var set)) return null;
        var atlas = set.Atlas ?? AtlasOf(set.Source.Name);
        return atlas.TryGet(name, out var sprite) ? sprite : null;
    }

    /// <summary>The set's atlas, its pixels drawn: drawn here and now unless a drawing is already under way.</summary>
    public Atlas AtlasOf(string set)
    {
        var task = Start(set, background: false);
        task.GetAwaiter().GetResult();
        return Get(set).Atlas!;
    }

    /// <summary>Starts drawing the sets not resident, on workers; the task ends when all are resident.
    /// With <paramref name="background"/> false they are drawn now, on this thread.</summary>
    public Task Prepare(IEnumerable<string> sets, bool background = true) => Prepare(sets, background, null);

    /// <summary><see cref="Prepare(IEnumerable{string}, bool)"/>, telling <paramref name="drawn"/> each set's atlas
    /// as soon as that set is resident (at once for a set that already is), on the thread that drew it.</summary>
    public Task Prepare(IEnumerable<string> sets, bool background, Action<Atlas>? drawn)
    {
        var tasks = new List<Task>();
        var mine = new List<(string, TaskCompletionSource)>();
        foreach (var name in sets.Distinct())
        {
            var (task, draw) = Claim(name);
            if (draw != null) mine.Add((name, draw));
            if (!task.IsCompletedSuccessfully) tasks.Add(task);
            if (drawn != null)
            {
                var set = Get(name);
                task.ContinueWith(_ => { if (set.Atlas is { } a) drawn(a); },
                    CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
        // One after another: each drawing already keeps every core busy, and one at a time holds only one set's
        // scratch pictures.
        if (mine.Count > 0)
        {
            if (background) Task.Run(() => DrawAll(mine));
            else DrawAll(mine);
        }
        return tasks.Count == 0 ? Task.CompletedTask : Task.WhenAll(tasks);
    }

    private void DrawAll(List<(string Name, TaskCompletionSource Done)> sets)
    {
        foreach (var (name, done) in sets)
        {
            ReturnScratch();
            Draw(name, done);
        }
        ReturnScratch();
    }

    /// <summary>Drawing leaves its scratch pictures (tens of MB of floats a set) as garbage that the GC would keep
    /// committed until much later; a compacting collection gives it back, so one set's drawing does not stack on
    /// the last one's (nor on the garbage the last scene left) in the process's peak memory. Run before each set
    /// and after the last, and by a set's drawing between its pictures and its page; skipped when the heap has
    /// not grown by <paramref name="growth"/> since the last one (a small set drawn again costs no collection).</summary>
    public static void ReturnScratch(long growth = TrimGrowth)
    {
        lock (TrimLock)
        {
            // The heap now, garbage included (the GC's own figures date from its last collection).
            if (GC.GetTotalMemory(false) - _heapAfterTrim < growth) return;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _heapAfterTrim = GC.GetTotalMemory(false);
        }
    }

    public const long TrimGrowth = 16L << 20;
    private static readonly object TrimLock = new();
    private static long _heapAfterTrim;

    /// <summary>Marks the sets in <paramref name="hold"/> as needed by one more holder and those in
    /// <paramref name="release"/> by one fewer; every set nobody needs and nobody is drawing is evicted (also one
    /// drawn ahead for a scene that did not come), then the held sets are drawn where they are not resident.</summary>
    public void Hold(IReadOnlyCollection<string> hold, IReadOnlyCollection<string> release)
    {
        lock (_lock)
        {
            foreach (var s in hold) Get(s).Holders++;
            foreach (var s in release) if (Get(s).Holders > 0) Get(s).Holders--;
            foreach (var set in _sets.Values)
            {
                if (set.Holders > 0 || set.Drawing != null || !set.Resident) continue;
                set.Evicted = true;
                foreach (var page in set.Atlas!.Pages) page.Evict();
            }
        }
        foreach (var s in hold) AtlasOf(s);
    }

    private Set Get(string set) => _sets.TryGetValue(set, out var s) ? s : throw new KeyNotFoundException($"no art set named '{set}'");

    private Task Start(string name, bool background)
    {
        var (task, draw) = Claim(name);
        if (draw == null) return task;
        if (background) Task.Run(() => DrawAll([(name, draw)]));
        else DrawAll([(name, draw)]);
        return task;
    }

    /// <summary>The task the set is ready with; with a completion source when the caller is to draw it.</summary>
    private (Task Task, TaskCompletionSource? Draw) Claim(string name)
    {
        lock (_lock)
        {
            var set = Get(name);
            if (set.Resident) return (Task.CompletedTask, null);
            if (set.Drawing != null) return (set.Drawing, null);
            var draw = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            set.Drawing = draw.Task;
            return (draw.Task, draw);
        }
    }

    private void Draw(string name, TaskCompletionSource done)
    {
        var set = _sets[name];
        try
        {
            var drawn = set.Source.Draw();
            lock (_lock)
            {
                if (set.Atlas == null) set.Atlas = drawn;
                else Restore(set.Atlas, drawn);
                set.Evicted = false;
                set.Draws++;
                set.Drawing = null;
            }
            done.SetResult();
        }
        catch (Exception e)
        {
            lock (_lock) set.Drawing = null;
            Log.Error($"art set '{name}' cannot be drawn: {e.Message}");
            done.SetException(e);
        }
    }

    /// <summary>Refills the evicted pages of <paramref name="atlas"/> from the same set drawn again, so every
    /// sprite and page object already handed out stays valid.</summary>
    private static void Restore(Atlas atlas, Atlas again)
    {
        if (again.Pages.Count != atlas.Pages.Count || again.Sprites.Count != atlas.Sprites.Count
            || atlas.Sprites.Any(kv => !again.Sprites.TryGetValue(kv.Key, out var s) || s != kv.Value))
            throw new InvalidOperationException("the art set was drawn differently the second time");
        for (int i = 0; i < atlas.Pages.Count; i++)
            if (atlas.Pages[i].IsEvicted) atlas.Pages[i].Restore(again.Pages[i].Pixels);
    }

    // ------------------------------------------------------------ runtimes

    /// <summary>
    /// Lets <paramref name="runtime"/>'s scenes bring in the sets <paramref name="setsFor"/> names for them: a
    /// load asked for draws them ahead (on workers, each set handed to the render world to upload as soon as it
    /// is drawn; or at once when the runtime loads synchronously), and a
    /// scene starting holds them, adds them to the render world and lets go of the previous scene's.
    /// </summary>
    public void Attach(Runtime runtime, Func<SceneEntry, IReadOnlyCollection<string>> setsFor)
    {
        var world = RenderWorld.Of(runtime);
        var holding = _holdings.GetOrCreateValue(runtime);
        // Each set drawn ahead goes to the window at once, so its page is a texture (and its pixels gone) before
        // the next set's drawing piles up on it.
        runtime.ScenePreparers.Add(entry => PrepareAhead(runtime, setsFor(entry)));
        runtime.SceneStarting += entry =>
        {
            var want = setsFor(entry).Distinct().ToList();
            Hold(want, holding.Held);
            holding.Held = want;
            holding.Scene = want;
            foreach (var s in want) world.AddAtlas(Get(s).Atlas!);
        };
    }

    /// <summary>Draws the sets for a scene <paramref name="runtime"/> is to load (on workers, each handed to its
    /// render world to upload as soon as it is drawn; at once when the runtime loads synchronously).</summary>
    public Task PrepareAhead(Runtime runtime, IEnumerable<string> sets)
        => Prepare(sets, background: !runtime.SynchronousLoads, runtime.SynchronousLoads ? null : RenderWorld.Of(runtime).UploadAhead);

    /// <summary>What a runtime's running scene needs, and how much of it the runtime still holds.</summary>
    private sealed class Holding
    {
        public IReadOnlyCollection<string> Scene = Array.Empty<string>();
        public IReadOnlyCollection<string> Held = Array.Empty<string>();
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Holding> _holdings = new();

    /// <summary>
    /// The runtime's scene is hidden (under an opaque loading cover) and about to give way to one that needs only
    /// <paramref name="next"/>: the sets only the hidden scene holds are let go now, so their pages are evicted (a
    /// window frees their textures at its next frame) before the next scene's art is drawn and its files are
    /// parsed, instead of both scenes' art adding up at the switch. Sprites of a let-go set draw nothing until
    /// <see cref="HoldAgain"/>.
    /// </summary>
    /// <returns>Whether any set was let go.</returns>
    public bool LetGoHidden(Runtime runtime, IReadOnlyCollection<string> next)
    {
        if (!WouldLetGo(runtime, next)) return false;
        var holding = _holdings.GetOrCreateValue(runtime);
        var go = holding.Held.Where(s => !next.Contains(s)).ToList();
        holding.Held = holding.Held.Where(next.Contains).ToList();
        Hold(Array.Empty<string>(), go);
        return true;
    }

    /// <summary>Whether <paramref name="runtime"/> holds sets a scene needing only <paramref name="next"/> does not.</summary>
    public bool WouldLetGo(Runtime runtime, IReadOnlyCollection<string> next)
        => _holdings.TryGetValue(runtime, out var holding) && holding.Held.Any(s => !next.Contains(s));

    /// <summary>The hidden scene stays after all (its next scene could not load): the sets it let go are held and
    /// drawn again, here and now.</summary>
    public void HoldAgain(Runtime runtime)
    {
        if (!_holdings.TryGetValue(runtime, out var holding)) return;
        var back = holding.Scene.Where(s => !holding.Held.Contains(s)).ToList();
        holding.Held = holding.Scene;
        if (back.Count > 0) Hold(back, Array.Empty<string>());
    }
}

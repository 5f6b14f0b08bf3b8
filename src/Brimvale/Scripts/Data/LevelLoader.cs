using System.Globalization;
using Brimvale.Logic.Generator;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Kiln;
using Quillmark.Common;

namespace Brimvale.Data;

/// <summary>
/// Turns a request for a puzzle of a pack in a language into a <see cref="GameState"/>: restores the saved
/// game when allowed, otherwise picks a seed entry (at random for a level pack, avoiding the last ones
/// played; the given one for a daily puzzle) and has the generation job rebuild the puzzle off the main
/// thread. It deletes the saved games a load replaces (the puzzle session writes them, through
/// <see cref="SavedGames"/>) and keeps each language's seed history.
///
/// Requests carry a token: only the newest request is answered. A request made while the job runs waits
/// and starts when the job is free; the older run's puzzle is dropped, never delivered for the newer
/// request; it starts as soon as the job reports the older run done. A generation without a puzzle answers the
/// request's failure callback (and <see cref="PuzzleLoadFailed"/>) with "Grid generation failed", so a waiting
/// screen can leave its loading state.
/// </summary>
public sealed class LevelLoader : AwakeSingleton<LevelLoader>
{
    public const string SeedUsagePrefsPrefix = "siusg_";
    public const string GenerationFailedMessage = "Grid generation failed";

    /// <summary>The scene's generation job; one is added to this object when none is set.</summary>
    public GridGeneratorWrapper? gridGenerator;

    /// <summary>Most seed indexes remembered per pack.</summary>
    public int maxHistorySize = 100;

    /// <summary>Most random picks before one is taken even if it was played already.</summary>
    public int maxUnusedRandomSeedTries = 100;

    private readonly Dictionary<string, TavikPrefs> _levelUsagePrefsByLanguage = new(StringComparer.Ordinal);
    private GridGeneratorWrapper? _subscribedGenerator;
    private Request? _runningRequest;
    private Request? _pendingRequest;
    private int _latestToken;

    /// <summary>Raised with every game handed to a caller, restored or generated.</summary>
    public event Action<GameState>? PuzzleLoaded;

    /// <summary>Raised when the newest request ends without a puzzle.</summary>
    public event Action<Exception>? PuzzleLoadFailed;

    /// <summary>Whether a request waits for its puzzle.</summary>
    public bool IsLoading => _pendingRequest is not null || (_runningRequest is { } running && running.Token == _latestToken);

    public override void OnCreate()
    {
        base.OnCreate();
        gridGenerator ??= GetComponent<GridGeneratorWrapper>() ?? SceneObject.AddComponent<GridGeneratorWrapper>();
        gridGenerator.TaskCompleted += GridGenerator_OnTaskCompleted;
        _subscribedGenerator = gridGenerator;
    }

    public override void OnTeardown()
    {
        if (_subscribedGenerator is not null)
        {
            _subscribedGenerator.TaskCompleted -= GridGenerator_OnTaskCompleted;
        }
        base.OnTeardown();
    }

    /// <summary>A level-pack game: the saved one when allowed and present, else a new puzzle of a seed picked at random.</summary>
    public void LoadRandomPuzzle(string language, string levelSku, bool canRestore, Action<GameState> puzzleLoaded,
        Action<Exception>? loadFailed = null)
    {
        ArgumentNullException.ThrowIfNull(puzzleLoaded);
        // A request that cannot name its save is refused before it replaces the one in progress.
        _ = SavedGames.GetSavedGameName(language, levelSku, -1);
        var token = NewToken();
        if (canRestore && LoadSavedPuzzle(language, levelSku, -1) is { } saved)
        {
            Deliver(puzzleLoaded, saved);
            return;
        }
        DeleteSavedPuzzle(language, levelSku, -1);

        var seedFile = AppResources.LoadSeedFile(language, levelSku);
        var history = GetUsedSeedIndexes(language, levelSku);
        var seedIndex = PickSeedIndex(seedFile, history);
        AddUsedSeedIndex(language, levelSku, history, seedIndex);
        LoadExactPuzzle(seedFile, language, levelSku, seedIndex, canRestore: false, puzzleLoaded, loadFailed, token);
    }

    /// <summary>The puzzle of one seed entry (daily puzzles, tools): the saved one when allowed and present, else a new one.</summary>
    public void LoadExactPuzzle(string language, string levelSku, int seedIndex, bool canRestore, Action<GameState> puzzleLoaded,
        Action<Exception>? loadFailed = null)
    {
        ArgumentNullException.ThrowIfNull(puzzleLoaded);
        // A request that cannot name its save is refused before it replaces the one in progress.
        _ = SavedGames.GetSavedGameName(language, levelSku, seedIndex);
        var token = NewToken();
        LoadExactPuzzle(AppResources.LoadSeedFile(language, levelSku), language, levelSku, seedIndex, canRestore, puzzleLoaded,
            loadFailed, token);
    }

    /// <summary>
    /// The saved game of a pack (seed index below 0) or of one seed entry, or none: none is stored, it
    /// cannot be read, it belongs to another language, pack or seed, or its puzzle is inconsistent. A save
    /// that cannot be read or is inconsistent is reported and kept aside as name + ".corrupt", like the other
    /// stores of the game; one written by a newer version of the game stays where it is.
    /// </summary>
    public GameState? LoadSavedPuzzle(string language, string levelSku, int seedIndex)
    {
        string? name = null;
        try
        {
            name = SavedGames.GetSavedGameName(language, levelSku, seedIndex);
            if (!Tavik.Exists(name))
            {
                return null;
            }
            var state = Tavik.Load<GameState>(name, new TavikSettings { LegacyCompatMode = true });
            if (state.Language != language || state.LevelSku != levelSku || (seedIndex >= 0 && seedIndex != state.SeedIndex))
            {
                return null;
            }
            if (state.Puzzle is { } puzzle && puzzle.Validate())
            {
                return state;
            }
            CrashReporter.ReportFakeException(string.Format(CultureInfo.InvariantCulture,
                "Puzzle {0}-{1} sI={2} was loaded successfully but is corrupted", language, levelSku, seedIndex));
            KeepDamagedSaveAside(name);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Exception(e);
            if (name is not null && e is not (TavikVersionNotSupportedException or InvalidOperationException))
            {
                KeepDamagedSaveAside(name);
            }
            return null;
        }
    }

    public void DeleteSavedPuzzle(string language, string levelSku, int seedIndex) =>
        SavedGames.DeleteSaved(language, levelSku, seedIndex);

    /// <summary>The pack's seed history in the language, oldest first.</summary>
    public List<int> GetUsedSeedIndexes(string language, string levelSku) =>
        [.. UsagePrefs(language).Get<List<int>>(levelSku, () => [])];

    private int NewToken() => ++_latestToken;

    private void KeepDamagedSaveAside(string name)
    {
        if (DamagedStores.KeepAside(name))
        {
            Logger.LogWarning($"The saved game {name} cannot be played; it is kept as {name}{DamagedStores.KeptSuffix}");
        }
    }

    private void LoadExactPuzzle(PuzzleSeedFile seedFile, string language, string levelSku, int seedIndex, bool canRestore,
        Action<GameState> puzzleLoaded, Action<Exception>? loadFailed, int token)
    {
        if (canRestore)
        {
            if (LoadSavedPuzzle(language, levelSku, seedIndex) is { } saved)
            {
                Deliver(puzzleLoaded, saved);
                return;
            }
            DeleteSavedPuzzle(language, levelSku, seedIndex);
        }
        var entry = seedFile.GetSeedAtIndex(seedIndex);
        var pack = AppResources.PackData.FindPack(levelSku) ??
                   throw new ArgumentException($"The pack {levelSku} is not in the catalogue", nameof(levelSku));
        var part = pack.GetPartForPuzzle(entry.IndexInPack);
        var request = new Request(token, new GameState { Language = language, LevelSku = levelSku, SeedIndex = seedIndex },
            new GridGeneratorWrapper.Settings(language, levelSku, entry.Seed, part.GeneratorSettings), puzzleLoaded, loadFailed);
        if (_runningRequest is not null)
        {
            // The job is busy with an older request: this one starts when it is free, and the older puzzle is dropped.
            _pendingRequest = request;
            return;
        }
        _pendingRequest = null;
        Start(request);
    }

    private void Start(Request request)
    {
        var job = gridGenerator ?? throw new InvalidOperationException("The level loader has no generation job");
        _runningRequest = request;
        try
        {
            job.Run(request.Settings);
        }
        catch
        {
            _runningRequest = null;
            throw;
        }
    }

    private void StartOrReportFailure(Request request)
    {
        if (request.Token != _latestToken)
        {
            return;
        }
        try
        {
            Start(request);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(request, e);
        }
    }

    /// <summary>The job's run is done (on the main thread): its request is answered or dropped, then a waiting one starts.</summary>
    private void GridGenerator_OnTaskCompleted()
    {
        var completed = _runningRequest;
        _runningRequest = null;
        if (completed is not null && gridGenerator is not null)
        {
            Complete(completed, gridGenerator);
        }
        if (_runningRequest is null && _pendingRequest is { } pending)
        {
            _pendingRequest = null;
            StartOrReportFailure(pending);
        }
    }

    private void Complete(Request completed, GridGeneratorWrapper job)
    {
        if (completed.Token != _latestToken)
        {
            Logger.Log($"Dropped the puzzle of {completed.Settings.Language}/{completed.Settings.LevelSku} #{completed.GameState.SeedIndex}: a newer request replaced it");
            return;
        }
        if (job.Result?.Puzzle is not { } puzzle)
        {
            Fail(completed, new GridGenerationFailedException(GenerationFailedMessage, job.RunException));
            return;
        }
        completed.GameState.Puzzle = puzzle;
        Deliver(completed.PuzzleLoaded, completed.GameState);
    }

    private void Deliver(Action<GameState> puzzleLoaded, GameState state)
    {
        _pendingRequest = null;
        puzzleLoaded(state);
        PuzzleLoaded?.Invoke(state);
    }

    private void Fail(Request request, Exception failure)
    {
        Engine.Log.Exception(failure);
        request.LoadFailed?.Invoke(failure);
        PuzzleLoadFailed?.Invoke(failure);
    }

    private int PickSeedIndex(PuzzleSeedFile seedFile, List<int> history)
    {
        if (seedFile.SeedCount == 0)
        {
            throw new InvalidDataException("The seed file holds no seeds");
        }
        var limit = Math.Max(1, maxUnusedRandomSeedTries);
        var seedIndex = 0;
        for (var draw = 0; draw < limit; draw++)
        {
            seedIndex = KilnRandom.Range(0, seedFile.SeedCount);
            if (!history.Contains(seedIndex))
            {
                break;
            }
        }
        return seedIndex;
    }

    private void AddUsedSeedIndex(string language, string levelSku, List<int> history, int seedIndex)
    {
        if (!history.Contains(seedIndex))
        {
            history.Add(seedIndex);
        }
        var keep = Math.Max(0, maxHistorySize);
        if (history.Count > keep)
        {
            history.RemoveRange(0, history.Count - keep);
        }
        UsagePrefs(language).Set(levelSku, history);
    }

    private TavikPrefs UsagePrefs(string language)
    {
        if (!_levelUsagePrefsByLanguage.TryGetValue(language, out var prefs))
        {
            prefs = DamagedStores.OpenPrefs(SeedUsagePrefsPrefix + TavikIdentifier.Part(language),
                new TavikPrefs.Settings { IgnoreExceptions = true, DiscardFileOnInvalidData = true });
            _levelUsagePrefsByLanguage[language] = prefs;
        }
        return prefs;
    }

    private sealed record Request(
        int Token,
        GameState GameState,
        GridGeneratorWrapper.Settings Settings,
        Action<GameState> PuzzleLoaded,
        Action<Exception>? LoadFailed);
}

/// <summary>A generation ended without a puzzle; the generator's own exception, if it threw, is the inner one.</summary>
public sealed class GridGenerationFailedException : Exception
{
    public GridGenerationFailedException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}

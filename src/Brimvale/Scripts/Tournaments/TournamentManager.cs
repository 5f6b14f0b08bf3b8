using System.Globalization;
using System.Text.Json;
using Brimvale.Data;
using CorvaneLib.IO;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Tarnwick.Tournaments;

/// <summary>
/// The player's league: the last data the server sent, the games won in the current tournament, the best score
/// the server has not confirmed yet and the last prize credited (kept in the scrambled store "tmmgr").
/// Requests go through <see cref="TournamentAPI"/>; their outcomes arrive on the main thread.
/// </summary>
public sealed class TournamentManager : AwakeSingleton<TournamentManager>
{
    public const string PrefsIdentifier = "tmmgr";
    public const string HintPrizePrefix = "H+";

    private TavikPrefs? _prefs;

    /// <summary>Counts the changes of the pending best score, so a confirmation clears only the score it confirmed.</summary>
    private int _pendingScoreVersion;

    /// <summary>Counts the player-data requests, so only the latest one's reply is applied.</summary>
    private int _myDataRequest;

    /// <summary>Raised after the league data or its state changed.</summary>
    public event Action? DataChanged;

    public PlayerData? PlayerData { get; private set; }

    public LeagueData? LeagueData { get; private set; }

    public TournamentData? NextTournamentData { get; private set; }

    public DataState DataState { get; private set; } = DataState.Error;

    /// <summary>Games won in the current tournament.</summary>
    public DataEntry<int> CurrentScore => Prefs.Entry("cs", 0);

    /// <summary>The best score not yet accepted by the server.</summary>
    public DataEntry<int> PendingBestScore => Prefs.Entry("bs", 0);

    /// <summary>The id of the last prize credited; -1 before the first.</summary>
    public DataEntry<int> LastClaimedPrizeID => Prefs.Entry("lcp", -1);

    private TavikPrefs Prefs => _prefs ??= DamagedStores.OpenPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        Autosave = TavikPrefs.AutosaveMode.Async,
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
        EncryptionType = TavikPrefs.EncryptionType.Obfuscation,
    });

    /// <summary>Fetches the player, the league and the next tournament; the state is Loading until the reply.</summary>
    public void UpdateMyInformation()
    {
        var request = ++_myDataRequest;
        DataState = DataState.Loading;
        TournamentAPI.GetMyData(includeLeagueData: true, result =>
        {
            if (request != _myDataRequest || IsDestroyed)
            {
                return;
            }
            DataState = DataState.Error;
            if (result.IsSuccessful)
            {
                try
                {
                    var data = TournamentAPI.Read<MyData>(result) ?? throw new JsonException("The player's data is JSON null");
                    PlayerData = data.player;
                    LeagueData = data.league;
                    NextTournamentData = data.nextTournament;
                    DataState = DataState.Available;
                }
                catch (JsonException e)
                {
                    CrashReporter.ReportAsNonFatal(e);
                }
            }
            else
            {
                Logger.LogWarning("The player's league data could not be fetched: HTTP " + result.HTTPStatusCode);
            }
            DataChanged?.Invoke();
        });
    }

    /// <summary>Fetches the next tournament; a failed request changes nothing.</summary>
    public void UpdateNextTournamentData() => TournamentAPI.GetNextTournamentInfo(result =>
    {
        if (!result.IsSuccessful || IsDestroyed)
        {
            return;
        }
        try
        {
            NextTournamentData = TournamentAPI.Read<TournamentStatus>(result)?.nextTournament;
            DataChanged?.Invoke();
        }
        catch (JsonException e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
    });

    /// <summary>Counts a won game and posts the best score; the score stays pending until the server confirms it.</summary>
    public void RegisterGameWon()
    {
        CurrentScore.Value++;
        if (PendingBestScore.Value < CurrentScore.Value)
        {
            PendingBestScore.Value = CurrentScore.Value;
            _pendingScoreVersion++;
        }
        var posted = _pendingScoreVersion;
        TournamentAPI.PostScore(PendingBestScore.Value, result =>
        {
            // A win (or a cleared tournament) since this post leaves a newer score that the server has not seen.
            if (result.IsSuccessful && !IsDestroyed && posted == _pendingScoreVersion)
            {
                PendingBestScore.Value = 0;
                _pendingScoreVersion++;
            }
        });
    }

    /// <summary>Registers the player in a league; the reply is their new league.</summary>
    public void RegisterLeague() => TournamentAPI.RegisterLeague(result =>
    {
        if (!result.IsSuccessful || IsDestroyed)
        {
            return;
        }
        ClearTournamentScores();
        try
        {
            LeagueData = TournamentAPI.Read<LeagueData>(result);
        }
        catch (JsonException e)
        {
            DataState = DataState.Error;
            CrashReporter.ReportAsNonFatal(e);
        }
        DataChanged?.Invoke();
    });

    /// <summary>Claims the prize of the last tournament and credits it once.</summary>
    public void ClaimPrize() => TournamentAPI.ClaimPrize(result =>
    {
        if (!result.IsSuccessful || IsDestroyed)
        {
            return;
        }
        ClearTournamentScores();
        ClaimPrizeResult? claim;
        try
        {
            claim = TournamentAPI.Read<ClaimPrizeResult>(result);
        }
        catch (JsonException e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return;
        }
        if (claim is not null)
        {
            CreditPrize(claim);
        }
    });

    /// <summary>
    /// Credits a prize of "H+" and a positive whole number of hints, once per prize id. A prize of another form
    /// credits nothing and is reported; a claim without prize text is a claim without prize.
    /// </summary>
    private void CreditPrize(ClaimPrizeResult claim)
    {
        if (claim.id <= LastClaimedPrizeID.Value || string.IsNullOrEmpty(claim.prize))
        {
            return;
        }
        if (!claim.prize.StartsWith(HintPrizePrefix, StringComparison.Ordinal)
            || !int.TryParse(claim.prize.AsSpan(HintPrizePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var hints)
            || hints <= 0)
        {
            CrashReporter.ReportFakeException("League prize " + claim.id.ToString(CultureInfo.InvariantCulture) + " is not a number of hints: \"" + claim.prize + "\"");
            return;
        }
        if (AppPurchaseManager.Instance is not { } balance)
        {
            CrashReporter.ReportFakeException("No hint balance to credit league prize " + claim.id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        balance.CreditHints(hints);
        LastClaimedPrizeID.Value = claim.id;
    }

    /// <summary>Games won and pending score back to 0, written in one save.</summary>
    private void ClearTournamentScores()
    {
        var prefs = Prefs;
        prefs.DisableAutosave = true;
        try
        {
            CurrentScore.Value = 0;
            PendingBestScore.Value = 0;
        }
        finally
        {
            prefs.DisableAutosave = false;
        }
        _pendingScoreVersion++;
        prefs.Save();
    }
}

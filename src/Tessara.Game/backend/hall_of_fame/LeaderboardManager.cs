/*
 * Fills a leaderboard page in three steps: a read of entries, one data call per entry, then the
 * filling of the row objects once as many answers have come as there are entries. Enabling the
 * component selects the wins statistic and reads around the player; the page buttons read by
 * position, and both ways end in DownloadRows and OnRowDataReceived. Each read captures the serial
 * number in page and compares it when its answer arrives. DestroyRows has to run before
 * PrepareForDownload makes new copies, and the callbacks of leaderboard reads release the
 * dispatcher before anything else.
 */
using System.Globalization;
using MyNetworkConnection;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using static Tessara.Game.Backend.BackendDownloadContentHelper;

namespace Tessara.Game.Backend.HallOfFame;

/// <summary>
/// The hall of fame page of the lobby: one leaderboard at a time ("Win", "Loose" or "AllMatches"), first a page of
/// rows around the player, then pages by position. Each row's statistics and badge are fetched one call per row;
/// the page shows when all of them have come. Every read carries the number of the page it was made for, so an
/// answer that comes after the player has moved on to another statistic or page is dropped.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const string UnknownWarriorPrefix = "Unknown Warrior ";
    /// <summary>
    /// The prefix takes 16 characters, which leaves 8 for the start of a new GUID, as in "Unknown
    /// Warrior 3f2a9c01". Prefix and GUID make 52 characters together; a length above that would
    /// make the cut throw.
    /// </summary>
    public const int UnknownWarriorLength = 24;

    /// <summary>Rows per page, and the size of every read; at least 1.</summary>
    public int maxResultsCount = 10;

    public Button? buttonGoToTop;
    public Label? tmpGoToTop;
    public Button? buttonBack;
    public Button? buttonPreviousPage;
    public Image? imagePreviousPage;
    public Button? buttonNextPage;
    public Image? imageNextPage;
    public Button? buttonAllMatchesSearch;
    public Button? buttonWinsSearch;
    public Button? buttonLosesSearch;
    public HallOfFameEntry? entryTemplate;
    public SceneObject? entriesHolder;
    public SceneObject? loadingIndicator;
    public MultiplayerLobbyManager? multiplayerLobbyManager;
    public PlayerSettingsManager? playerSettingsManager;

    /// <summary>The colour of the statistic button on show, and of the other two.</summary>
    public Color chosenStatisticColor = UiTheme.Accent;
    public Color otherStatisticColor = Scenes.ScenePalette.Secondary;

    /// <summary>
    /// Kept in order of arrival, not of position, which is why the page buttons search it for the
    /// smallest or largest position.
    /// </summary>
    private readonly List<EntryData> entriesDataList = [];
    private readonly ClickBindings buttons = new();
    /// <summary>
    /// Slot i holds the row for leaderboard position startPosition + i; null where no row has been
    /// made or the row was destroyed.
    /// </summary>
    private HallOfFameEntry?[] entries = [];
    private int startPosition;
    /// <summary>
    /// Number of entries in the latest accepted answer; the rows are filled when entriesDataList
    /// reaches this count.
    /// </summary>
    private int quantityOfDownloadContent;
    private string selectedStatistic = string.Empty;
    /// <summary>
    /// A serial number, not a page index: it goes up with every read and on disable, and is not
    /// reset when the component is enabled again.
    /// </summary>
    private int page;

    /// <summary>A row of the leaderboard with its account's data.</summary>
    public sealed class EntryData(LeaderboardEntry entry, AllData playerData)
    {
        public LeaderboardEntry Entry { get; } = entry;

        public AllData PlayerData { get; } = playerData;
    }

    public string SelectedStatistic => selectedStatistic;

    public int StartPosition => startPosition;

    protected override void Awake()
    {
        // Clamped before the array takes its length from it, so 0 or a negative count becomes 1.
        // The array keeps that length: a later change of the count would alter the size of the
        // reads but not the number of rows.
        maxResultsCount = Math.Max(1, maxResultsCount);
        entries = new HallOfFameEntry?[maxResultsCount];
        buttons
            .Bind(buttonGoToTop, OnButtonGoToTopClicked)
            .Bind(buttonBack, OnButtonBackClicked)
            .Bind(buttonPreviousPage, OnButtonPreviousPageClicked)
            .Bind(buttonNextPage, OnButtonNextPageClicked)
            .Bind(buttonAllMatchesSearch, () => SelectStatistic(AllMatchesStatisticStaticText))
            .Bind(buttonWinsSearch, () => SelectStatistic(WinsStatisticStaticText))
            .Bind(buttonLosesSearch, () => SelectStatistic(LosesStatisticStaticText));
        if (tmpGoToTop is not null)
            tmpGoToTop.Text = "Go to TOP <size=60> " + maxResultsCount.ToString(CultureInfo.InvariantCulture) + "</size>";
    }

    protected override void OnDestroy() => buttons.UnbindAll();

    protected override void OnEnable()
    {
        // Cleared so that the early return in SelectStatistic cannot skip the read when wins was
        // already the chosen statistic before the page was disabled.
        selectedStatistic = string.Empty;
        entriesDataList.Clear();
        SelectStatistic(WinsStatisticStaticText);
    }

    protected override void OnDisable()
    {
        DestroyRows();
        // Outdates reads and row calls still under way, so their answers cannot fill rows after
        // the page is enabled again.
        page++;
        BackendController.DisposeRequest(RequestType.GetLeaderboard);
    }

    protected override void Update()
    {
        if (MenuBackKey.Take(this))
            OnButtonBackClicked();
    }

    public void SelectStatistic(string statistic)
    {
        if (statistic == selectedStatistic)
            return;
        DestroyRows();
        Tint(buttonWinsSearch, statistic == WinsStatisticStaticText);
        Tint(buttonLosesSearch, statistic == LosesStatisticStaticText);
        Tint(buttonAllMatchesSearch, statistic == AllMatchesStatisticStaticText);
        selectedStatistic = statistic;
        PrepareForDownload(newRows: true);
        // Held in a local because the callback needs the number as it was at the time of the read;
        // reading the field there would compare it with itself and accept any answer.
        var current = ++page;
        BackendController.GetLeaderBoardsAroundPlayerRequestEnqueue(
            new LeaderboardAroundPlayerRequest(statistic, StorageDataManager.BackendID ?? string.Empty, maxResultsCount),
            result => OnAroundPlayerReceived(current, result), _ =>
            {
                BackendController.ReleaseDispatcher();
                Log.Error("<color=red>OnGetLeaderBoardsAroundPlayer Failure</color>");
            });
    }

    private void Tint(Button? button, bool chosen)
    {
        if (button is null)
            return;
        button.NormalColor = chosen ? chosenStatisticColor : otherStatisticColor;
    }

    /// <summary>
    /// IsDestroyed is tested first, so Owner is not asked for its state on a destroyed component.
    /// </summary>
    private bool IsCurrent(int current) => !IsDestroyed && Owner.ActiveInHierarchy && current == page;

    private void OnAroundPlayerReceived(int current, LeaderboardResult result)
    {
        // Comes before the test for a current page, so an answer that is dropped still releases
        // the dispatcher.
        BackendController.ReleaseDispatcher();
        if (!IsCurrent(current))
            return;
        quantityOfDownloadContent = result.Entries.Count;
        if (quantityOfDownloadContent == 0)
            return;
        // Counts on the first entry having the lowest position: an entry below it would get a
        // negative index later and no row.
        startPosition = result.Entries[0].Position;
        // Replaces the hidden rows made when the statistic was chosen, and brings the record count
        // back to zero before the row calls start.
        DestroyRows();
        PrepareForDownload(newRows: true);
        DownloadRows(current, result);
    }

    /// <summary>
    /// Expects the caller to have released the dispatcher, checked the page number and made fresh
    /// rows. The count and the start are set before DownloadRows because the row answers are
    /// measured against both.
    /// </summary>
    private void OnPageReceived(int current, LeaderboardResult result)
    {
        quantityOfDownloadContent = result.Entries.Count;
        if (quantityOfDownloadContent == 0)
        {
            Log.Warning("<color=yellow> WHY </color>");
            return;
        }
        startPosition = result.Entries[0].Position;
        DownloadRows(current, result);
    }

    private void DownloadRows(int current, LeaderboardResult result)
    {
        foreach (var row in result.Entries)
        {
            // The with expression makes a copy, so the entry in the result keeps its empty name.
            // The GUID is new each time, so the same account gets another made-up name on the next
            // read.
            var entry = string.IsNullOrEmpty(row.DisplayName)
                ? row with { DisplayName = (UnknownWarriorPrefix + Guid.NewGuid().ToString())[..UnknownWarriorLength] }
                : row;
            Log.Info(entry.DisplayName + " will download data");
            BackendController.DownloadPlayerHallOfFameDataRequest(entry,
                (answered, data) => OnRowDataReceived(current, answered, data),
                _ => Log.Warning("Can not download player data"));
        }
    }

    private void OnRowDataReceived(int current, LeaderboardEntry entry, AllData data)
    {
        if (!IsCurrent(current))
            return;
        entriesDataList.Add(new EntryData(entry, data));
        // With 10 entries, the first nine answers are only stored; the tenth goes on to fill all
        // the rows at once.
        if (entriesDataList.Count != quantityOfDownloadContent)
            return;
        SetNavigation(true);
        loadingIndicator?.SetActive(false);
        foreach (var record in entriesDataList)
        {
            // With a start of 20, the record at position 23 goes to slot 3, in whatever order the
            // answers came.
            var index = record.Entry.Position - startPosition;
            // A row of another page never lands here.
            if (index < 0 || index >= entries.Length || entries[index] is not { } row)
                continue;
            row.Initialize(record.Entry, record.PlayerData);
            row.ToggleActive(true);
            row.Owner.SetActive(true);
            if (record.Entry.Position == 0)
                SetPageButton(buttonPreviousPage, imagePreviousPage, false);
        }
        // Looks at all records, also those the loop skipped for want of a row. It has to follow
        // SetNavigation(true), which has just switched the previous button on.
        if (entriesDataList.Any(r => r.Entry.Position == 0))
            SetPageButton(buttonPreviousPage, imagePreviousPage, false);
    }

    public void OnButtonGoToTopClicked() => ReadPage(0);

    public void OnButtonNextPageClicked()
    {
        if (entriesDataList.Count == 0)
            return;
        // Positions count from 0 without gaps between pages: after rows 20 to 29 the next read
        // starts at 30.
        ReadPage(entriesDataList.Max(r => r.Entry.Position) + 1);
    }

    public void OnButtonPreviousPageClicked()
    {
        if (entriesDataList.Count == 0)
            return;
        // Taken before DestroyRows, which empties the records; Min would throw on an empty list.
        var smallest = entriesDataList.Min(r => r.Entry.Position);
        DestroyRows();
        PrepareForDownload(newRows: true);
        var current = ++page;
        // With 10 rows per page, a smallest position of 25 reads from 15. A smallest position of 4
        // would give -6 and is held at 0, so that page can show positions 4 to 9 again.
        BackendController.GetLeaderBoardsRequestEnqueue(
            new LeaderboardRequest(selectedStatistic, Math.Max(0, smallest - maxResultsCount), maxResultsCount),
            result =>
            {
                BackendController.ReleaseDispatcher();
                if (IsCurrent(current))
                    OnPageReceived(current, result);
            }, OnPageFailure);
    }

    /// <summary>
    /// A page from <paramref name="start"/>: with rows, they replace the rows on show; past the end, the rows on show
    /// stay and only the next button goes off.
    /// </summary>
    private void ReadPage(int start)
    {
        var current = ++page;
        BackendController.GetLeaderBoardsRequestEnqueue(new LeaderboardRequest(selectedStatistic, start, maxResultsCount), result =>
        {
            BackendController.ReleaseDispatcher();
            if (!IsCurrent(current))
                return;
            // The old rows go only once replacements are known to exist, whereas the previous
            // button destroys them before it asks.
            if (result.Entries.Count > 0)
            {
                DestroyRows();
                PrepareForDownload(newRows: true);
                OnPageReceived(current, result);
                return;
            }
            SetPageButton(buttonNextPage, imageNextPage, false);
            SetPageButton(buttonPreviousPage, imagePreviousPage, !entriesDataList.Any(r => r.Entry.Position == 0));
            // The rows on show are still the current page: their answers are all in.
            page = current;
        }, OnPageFailure);
    }

    /// <summary>
    /// Releases the dispatcher whether or not the failed read still belongs to the current page,
    /// and leaves rows and buttons untouched.
    /// </summary>
    private static void OnPageFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Error("<color=red>OnGetLeaderBoards Failure</color>");
    }

    public void OnButtonBackClicked()
    {
        Owner.SetActive(false);
        playerSettingsManager?.Owner.SetActive(true);
        multiplayerLobbyManager?.MultiplayerLobbyPanel?.SetActive(true);
        BackendController.DisposeRequest(RequestType.GetLeaderboard);
    }

    /// <summary>
    /// Overwrites the slots without destroying what they held, so callers run DestroyRows first;
    /// otherwise the old row objects would stay in the holder with nothing here pointing to them.
    /// </summary>
    private void PrepareForDownload(bool newRows)
    {
        loadingIndicator?.SetActive(true);
        SetNavigation(false);
        if (!newRows || entryTemplate is null || entriesHolder is null)
            return;
        // Makes a full set whatever the size of the answer; copies stay inactive until
        // OnRowDataReceived fills them, so a short page leaves the rest hidden. Moving each copy
        // to the end keeps the holder's children in slot order.
        for (var i = 0; i < entries.Length; i++)
        {
            var copy = SceneObject.Instantiate(entryTemplate.Owner, entriesHolder);
            copy.SetAsLastSibling();
            copy.SetActive(false);
            entries[i] = copy.GetComponent<HallOfFameEntry>();
        }
    }

    /// <summary>The rows of the page go, and with them the records received for it.</summary>
    private void DestroyRows()
    {
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i]?.Owner.Destroy();
            entries[i] = null;
        }
        // The count of this list decides when a page is complete, so records left over from an
        // earlier page would upset the comparison for the next one.
        entriesDataList.Clear();
    }

    /// <summary>
    /// The back button is not among those switched here, so the player can leave while rows are
    /// loading.
    /// </summary>
    private void SetNavigation(bool on)
    {
        SetPageButton(buttonPreviousPage, imagePreviousPage, on);
        SetPageButton(buttonNextPage, imageNextPage, on);
        if (buttonAllMatchesSearch is not null)
            buttonAllMatchesSearch.Interactable = on;
        if (buttonWinsSearch is not null)
            buttonWinsSearch.Interactable = on;
        if (buttonLosesSearch is not null)
            buttonLosesSearch.Interactable = on;
        if (buttonGoToTop is not null)
        {
            buttonGoToTop.Interactable = on;
            if (tmpGoToTop is not null)
                tmpGoToTop.Color = on ? Scenes.ScenePalette.Text : Scenes.ScenePalette.MutedText;
        }
    }

    private static void SetPageButton(Button? button, Image? image, bool on)
    {
        // Without a button nothing is recoloured, even if an image is assigned.
        if (button is null)
            return;
        button.Interactable = on;
        var color = on ? Scenes.ScenePalette.Text : Scenes.ScenePalette.MutedText;
        if (image is not null)
            image.Color = color;
        // The label is found by the child name "Label"; under another name it would keep its
        // colour while the image changes.
        if (button.Owner.Find("Label")?.GetComponent<Label>() is { } label)
            label.Color = color;
    }
}

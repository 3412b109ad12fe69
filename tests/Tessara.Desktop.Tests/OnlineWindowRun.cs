using System.Collections;
using System.Net.Http.Json;
using System.Text.Json;
using Tessara.Contracts;
using Tessara.Engine.Core;
using Tessara.Engine.Raylib;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Realtime.Client;
using Tessara.Server;

namespace Tessara.Desktop.Tests;

/// <summary>What a scripted online run hands its steps: the game in the window and the other player.</summary>
internal sealed record OnlineWindowContext(EngineHost Engine, RaylibWindow Window, RealtimeClient Other, string OtherAccount,
    string Folder, List<string> Shots);

/// <summary>
/// The game in the real window against the game's server started in this process, with another player on a
/// connection of its own (a real client of the real-time library, as another machine would be: one process opens one
/// window). The steps run a frame each; their screenshots are kept in TESSARA_SMOKE_SCREENSHOTS when it names a folder
/// and each must show a drawn frame.
/// </summary>
internal static class OnlineWindowRun
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int FrameLimit = 6000;

    /// <param name="otherName">The other player's display name, or null for none.</param>
    /// <returns>The screenshots the steps took.</returns>
    public static async Task<IReadOnlyList<string>> RunAsync(string? otherName, Func<OnlineWindowContext, IEnumerable> steps)
    {
        using var temp = new TempFolder();
        await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = temp.File("server") });
        using var http = new HttpClient { BaseAddress = server.Url };
        var (account, token) = await OtherAccountAsync(http, otherName);
        RealtimeClient? other = null;
        var shots = new List<string>();
        try
        {
            GameWindow.Run(Width, Height, (engine, window) =>
            {
                other = new RealtimeClient(new RealtimeSettings
                {
                    ServerAddress = server.Url,
                    ApplicationId = BackendDefaults.RealtimeApplicationId,
                    AppVersion = engine.Platform.AppInfo.Version,
                    NickName = otherName ?? "Other",
                    UserName = account,
                    Token = token,
                });
                var script = FrameScript.Play(window, engine, steps(new OnlineWindowContext(engine, window, other, account, temp.Path, shots)).GetEnumerator(), FrameLimit);
                engine.Scenes.Register(99, "Empty", static _ => { });
                engine.Scenes.LoadImmediate(99);
                Assert.True(script.Finished, script.Outcome);
            }, game =>
            {
                game.Backend.Configure(new BackendOptions { ServerUrl = server.Url.AbsoluteUri });
                // A player who has accepted the rules before: the menu opens on its main page.
                game.Platform.Storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
            });
        }
        finally
        {
            if (other is not null)
                await other.DisposeAsync();
        }
        KeptScreenshots.KeepAndCheck(shots);
        return shots;
    }

    /// <summary>The other player: an account (named when a name is given) with a real-time token.</summary>
    private static async Task<(string Account, string Token)> OtherAccountAsync(HttpClient http, string? name)
    {
        var login = await (await http.PostAsJsonAsync("/api/v1/login", new { titleId = BackendDefaults.TitleId, customId = "other-" + Guid.NewGuid().ToString("N") }))
            .Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.GetProperty("sessionToken").GetString());
        if (name is not null)
            (await http.PutAsJsonAsync("/api/v1/display-name", new { displayName = name })).EnsureSuccessStatusCode();
        var token = await (await http.PostAsJsonAsync("/api/v1/realtime-token", new { applicationId = BackendDefaults.RealtimeApplicationId }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (login.GetProperty("accountId").GetString()!, token.GetProperty("token").GetString()!);
    }
}

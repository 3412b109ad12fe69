/*
 * Serves title data and news to authorized callers from TitleCache, without opening the database
 * itself. Both handlers first parse the optional language and answer 400 if that gives null, then
 * check their own parameter, and pass the language on to the cache.
 */
using Tessara.Contracts;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>Title data and news.</summary>
internal static class TitleEndpoints
{
    public static void MapTitleApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Api).WithTags("Title").RequireAuthorization();
        group.MapGet("/title-data", GetTitleDataAsync);
        group.MapGet("/news", GetNewsAsync);
    }

    private static async Task<IResult> GetTitleDataAsync(string? keys, string? language, TitleCache title, CancellationToken cancellation)
    {
        if (TitleLanguage.Parse(language) is not { } lang)
            return ApiFailure.BadRequest(TitleLanguage.Problem).ToResult();
        IReadOnlyList<string>? wanted = null;
        // The assignment runs only when keys has text, so null inside this block means the list
        // was refused: "A,,B" fails for its empty key, while "A, B,A" becomes A and B. With keys
        // missing or empty, wanted stays null and goes to the cache as no selection.
        if (!string.IsNullOrEmpty(keys) && (wanted = Validation.TitleDataKeys(keys)) is null)
        {
            return ApiFailure.BadRequest(
                $"keys is a comma-separated list of at most {Validation.TitleDataMaxKeys} keys.").ToResult();
        }
        var data = await title.GetDataAsync(wanted, cancellation, lang);
        return Results.Ok(new TitleDataResponse(data));
    }

    private static async Task<IResult> GetNewsAsync(int? count, string? language, TitleCache title, CancellationToken cancellation)
    {
        if (TitleLanguage.Parse(language) is not { } lang)
            return ApiFailure.BadRequest(TitleLanguage.Problem).ToResult();
        // A missing count passes, as null matches neither pattern, and takes the default below; 0
        // and 101 are refused.
        if (count is < 1 or > Validation.NewsMaxCount)
            return ApiFailure.BadRequest($"count must be 1 to {Validation.NewsMaxCount}.").ToResult();
        var news = await title.GetNewsAsync(count ?? BackendDefaults.NewsDefaultCount, cancellation, lang);
        return Results.Ok(new NewsResponse(news));
    }
}

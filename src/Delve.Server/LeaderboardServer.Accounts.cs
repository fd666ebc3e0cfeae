using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Delve.Server;

// Accounts and moderation: a player's new token, and the admin API (the key from --admin-key-file or
// DELVE_ADMIN_KEY) that removes scores, bans and unbans, and forces a rename.
public sealed partial class LeaderboardServer
{
    private const string NameTakenReason = "the name is taken: another player goes by it, or by one that reads the same";

    private void MapAccounts()
    {
        _app.MapPost("/v1/players/me/token", (Delegate)RotateToken);
        var player = _app.MapGroup("/v1/admin/players/{id}");
        player.MapGet("", AdminGetPlayer);
        player.MapPost("/ban", (HttpContext ctx, string id) => AdminBan(ctx, id, banned: true));
        player.MapDelete("/ban", (HttpContext ctx, string id) => AdminBan(ctx, id, banned: false));
        player.MapDelete("/scores", AdminRemoveScores);
        player.MapPut("/name", AdminRename);
    }

    /// <summary>A new token for the caller; the old one stops working at once on this server.</summary>
    private async Task<IResult> RotateToken(HttpContext ctx)
    {
        var (player, refusal) = await Authenticate(ctx);
        if (refusal != null) return refusal;
        if (Limited(ctx, LimitKind.AddressWrite, Address(ctx)) is { } limited) return limited;
        if (Limited(ctx, LimitKind.PlayerWrite, player!.Id) is { } tooMany) return tooMany;
        var oldHash = Tokens.Hash(Tokens.FromHeader(ctx.Request.Headers.Authorization)!);
        var token = Tokens.NewToken();
        bool replaced = await _store.ReplaceTokenAsync(player.Id, oldHash, Tokens.Hash(token));
        ForgetToken(oldHash);
        // Another request changed it first: this caller's token is no longer the player's.
        if (!replaced) return Refuse(ctx, 401, "unauthorized", "the token was changed meanwhile");
        Log.LogInformation("player {Id} has a new token", player.Id);
        return Results.Json(new RegisterReply(player.Id, token), Json);
    }

    // ---- the admin API ----

    /// <summary>
    /// Null when the request carries the admin key. Without a key set, the API is off. Failed attempts draw on
    /// the address's bucket of failed authentications, and once it is empty even the right key waits, so the
    /// key cannot be guessed at speed.
    /// </summary>
    private IResult? AdminRefusal(HttpContext ctx)
    {
        if (_adminKey == null) return Refuse(ctx, 403, "admin_off", "the admin API is off: this server has no admin key");
        var address = Address(ctx);
        if (!_limits.HasRoom(LimitKind.AuthFailure, address)) return Limited(ctx, LimitKind.AuthFailure, address);
        if (_adminKey.Matches(Tokens.SchemeValue(ctx.Request.Headers.Authorization))) return null;
        if (Limited(ctx, LimitKind.AuthFailure, address) is { } limited) return limited;
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return Refuse(ctx, 401, "unauthorized", "not the admin key");
    }

    private static bool IsPlayerId(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private async Task<(PlayerRecord? player, IResult? refusal)> AdminPlayer(HttpContext ctx, string id)
    {
        if (AdminRefusal(ctx) is { } refused) return (null, refused);
        var player = IsPlayerId(id) ? await _store.GetPlayerAsync(id) : null;
        return player == null ? (null, Refuse(ctx, 404, "not_found", "no such player")) : (player, null);
    }

    private async Task<IResult> AdminGetPlayer(HttpContext ctx, string id)
    {
        var (player, refusal) = await AdminPlayer(ctx, id);
        return refusal ?? Results.Json(new AdminPlayerReply(player!.Id, player.Name, player.Banned), Json);
    }

    private async Task<IResult> AdminBan(HttpContext ctx, string id, bool banned)
    {
        var (player, refusal) = await AdminPlayer(ctx, id);
        if (refusal != null) return refusal;
        if (!await _store.SetBannedAsync(player!.Id, banned)) return Refuse(ctx, 404, "not_found", "no such player");
        Log.LogInformation("admin: player {Id} {Action}", player.Id, banned ? "banned" : "unbanned");
        return Results.Json(new AdminPlayerReply(player.Id, player.Name, banned), Json);
    }

    private async Task<IResult> AdminRemoveScores(HttpContext ctx, string id)
    {
        var (player, refusal) = await AdminPlayer(ctx, id);
        if (refusal != null) return refusal;
        int removed = await _store.RemoveScoresAsync(player!.Id);
        Log.LogInformation("admin: removed {Count} scores of player {Id}", removed, player.Id);
        return Results.Json(new RemovedReply(player.Id, removed), Json);
    }

    private async Task<IResult> AdminRename(HttpContext ctx, string id)
    {
        var (player, refusal) = await AdminPlayer(ctx, id);
        if (refusal != null) return refusal;
        var (body, bad) = await ReadBody(ctx);
        if (bad != null) return bad;
        var name = ReadName(ctx, body, out bad);
        if (bad != null) return bad;
        switch (await _store.RenamePlayerAsync(player!.Id, name!, PlayerNames.Key(name!)))
        {
            case NameOutcome.Taken: return Refuse(ctx, 409, "name_taken", NameTakenReason);
            case NameOutcome.NoSuchPlayer: return Refuse(ctx, 404, "not_found", "no such player");
        }
        Log.LogInformation("admin: player {Id} renamed", player.Id);
        return Results.Json(new AdminPlayerReply(player.Id, name!, player.Banned), Json);
    }

    // ---- periods and cursors of the read endpoints ----

    /// <summary>A moment inside the period asked for by "period" (the running one when there is none).</summary>
    private IResult? ReadPeriod(HttpContext ctx, BoardSpan span, out DateTimeOffset at)
    {
        var now = _clock.GetUtcNow();
        var text = ctx.Request.Query["period"].ToString();
        var found = SpanPeriods.ParsePeriod(span, text, now, _storeOptions, out var reason);
        at = found ?? now;
        return found == null ? Refuse(ctx, 400, "bad_request", reason) : null;
    }

    /// <summary>The "after" cursor of a page, RANK:PLAYER as the last page's "next" gave it; null when there is none.</summary>
    private static IResult? ReadCursor(HttpContext ctx, out PageCursor? cursor)
    {
        cursor = null;
        var text = ctx.Request.Query["after"].ToString();
        if (text.Length == 0) return null;
        int colon = text.IndexOf(':');
        if (colon > 0 && long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long rank)
            && rank >= 1 && IsPlayerId(text[(colon + 1)..]))
        {
            cursor = new PageCursor(rank, text[(colon + 1)..]);
            return null;
        }
        return Refuse(ctx, 400, "bad_request", "after must be RANK:PLAYER, as a page's next gives it");
    }

    private static string CursorText(BoardEntry e) => string.Create(CultureInfo.InvariantCulture, $"{e.Rank}:{e.PlayerId}");

    private sealed record AdminPlayerReply(string PlayerId, string Name, bool Banned);
    private sealed record RemovedReply(string PlayerId, int Removed);
}

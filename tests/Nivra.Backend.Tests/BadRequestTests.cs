/*
 * Sends malformed, oversized and misleading requests to a test backend over plain HTTP, because
 * the typed client could not produce most of them. Each must come back with the expected status
 * and a JSON error body holding the matching code. The table-driven test also reads the player
 * before and after the request to prove that a refused one left the account as it was. The second
 * test covers requests refused for the size of their request line or headers, which must get the
 * same kind of error body.
 */
using System.Net;
using System.Net.Http.Json;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class BadRequestTests
{
    public static TheoryData<string, string, int, int> Cases => new()
    {
        { BackendRoutes.Purchase, "{not json", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.Purchase, """{"ItemId":"Gas","CatalogVersion":"Other","Currency":"GO","Price":"100"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.Purchase, """{"ItemId":"Gas","CatalogVersion":"Other","Currency":"GO","Price":100,"Free":true}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.Purchase, "", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.Purchase, "null", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.AddCurrency, """{"Currency":"GO","Amount":1e9,"IdempotencyKey":"x"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.AddCurrency, """{"Currency":"GO","Amount":99999999999,"IdempotencyKey":"x"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"equipedProducts":16}}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":["a"]}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"big":"__BIG__"}}""", 413, BackendErrorCodes.BodyTooLarge },
        { BackendRoutes.DisplayName, """{"DisplayName":["Abcd"]}""", 400, BackendErrorCodes.InvalidRequest },
        { "/v1/no-such-route", "{}", 404, BackendErrorCodes.RouteNotFound },
        // A member given twice: readers disagree on which copy wins, so neither does.
        { BackendRoutes.Purchase, """{"ItemId":"Gas","CatalogVersion":"Other","Currency":"GO","Price":100,"Price":1}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"equipedProducts":"1","equipedProducts":"2"}}""", 400, BackendErrorCodes.InvalidRequest },
        // Zero or missing amounts and prices.
        { BackendRoutes.Purchase, """{"ItemId":"Gas","CatalogVersion":"Other","Currency":"GO"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.Purchase, """{"ItemId":"16","Currency":"GO","Price":0}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.AddCurrency, """{"Currency":"GO","IdempotencyKey":"x"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.AddCurrency, """{"Currency":"GO","Amount":0,"IdempotencyKey":"x"}""", 400, BackendErrorCodes.InvalidRequest },
        // Names that look like others, or like nothing: zero-width space, right-to-left override, blanks.
        { BackendRoutes.UserData, """{"Data":{"equiped\u200BProducts":"1"}}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"\u202Eracs":"1"}}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"   ":"1"}}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"\uD800x":"1"}}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.UserData, """{"Data":{"equiped\u2028Products":"1"}}""", 400, BackendErrorCodes.InvalidRequest },
        // A kick for a room name no room can have would be paid for and never carried out.
        { RoomPassRoutes.Kick, """{"Room":"Velmora1\u0000","PlayerName":"Sami","Actor":2}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.AddCurrency, """{"Currency":"GO","Amount":5,"IdempotencyKey":"\u200B"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.LoginDevice, """{"DeviceId":"device\u2060"}""", 400, BackendErrorCodes.InvalidRequest },
        { BackendRoutes.LoginDevice, """{"DeviceId":" "}""", 400, BackendErrorCodes.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BadRequest_GetsAClearError_AndChangesNothing(string route, string body, int status, int code)
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // The coins and the saved data give a wrongly accepted request something to change: with
        // 500 coins, a purchase at 100 could be paid for and would show in the balance.
        await backend.FundAsync(client, 500);
        await client.UpdateUserDataAsync(new Dictionary<string, string?> { ["equipedProducts"] = "16,17,20" });
        var before = await client.GetPlayerInfoAsync(login.PlayerId);

        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // The marker grows to 70 * 1024 = 71,680 characters, one byte each in UTF-8, which takes
        // the body over the limit. Bodies without the marker are sent unchanged.
        using var request = new HttpRequestMessage(HttpMethod.Post, route)
        {
            Content = new StringContent(body.Replace("__BIG__", new string('x', 70 * 1024)), System.Text.Encoding.UTF8, "application/json"),
        };
        // A valid ticket is sent with every row, so the refusal must come from the route or the
        // body and not from a missing sign-in.
        request.Headers.Authorization = new("Bearer", login.SessionTicket);
        using var response = await http.SendAsync(request);

        Assert.Equal((HttpStatusCode)status, response.StatusCode);
        var error = await response.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse);
        Assert.Equal(code, error!.Code);
        // Both texts must be filled in for every refusal, and the details must not repeat the
        // caller's session ticket.
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        Assert.False(string.IsNullOrWhiteSpace(error.Details));
        Assert.DoesNotContain(login.SessionTicket, error.Details);

        var after = await client.GetPlayerInfoAsync(login.PlayerId);
        Assert.Equal(before.VirtualCurrency!["GO"], after.VirtualCurrency!["GO"]);
        Assert.Equal(before.Inventory!.Count, after.Inventory!.Count);
        // Keys are sorted on both sides because their order does not matter here. A row that
        // slipped through with a new key would make the lists differ, and one that overwrote
        // equipedProducts is caught by the value check below.
        Assert.Equal(before.UserData!.Keys.Order(), after.UserData!.Keys.Order());
        Assert.Equal("16,17,20", after.UserData["equipedProducts"].Value);
    }

    /// <summary>
    /// The statuses differ, 414 for the request line and 431 for the headers, but both carry the
    /// same backend error code.
    /// </summary>
    [Theory]
    [InlineData("line", 414)]
    [InlineData("headers", 431)]
    public async Task OverlongRequestLineOrHeaders_GetTheErrorBody(string part, int status)
    {
        await using var backend = await TestBackend.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // The health route needs no ticket or body, so size is the only thing wrong with the
        // request. The line case pads the query with 10,000 characters.
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Health + (part == "line" ? "?pad=" + new string('a', 10_000) : ""));
        if (part == "headers")
        {
            // Five headers of 8,000 characters add up to 40,000, so the headers are too large
            // together without one enormous value.
            for (var i = 0; i < 5; i++)
                request.Headers.Add($"X-Pad-{i}", new string('b', 8_000));
        }
        using var response = await http.SendAsync(request);

        Assert.Equal((HttpStatusCode)status, response.StatusCode);
        // Reading the body as an ErrorResponse proves that even a request refused this early gets
        // the backend's own JSON and not an empty reply.
        var error = await response.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse);
        Assert.Equal(BackendErrorCodes.RequestTooLarge, error!.Code);
    }
}

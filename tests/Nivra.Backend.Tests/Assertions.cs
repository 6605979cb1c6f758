/*
 * Gives the backend tests one shared check that a call was refused with the expected code.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public static class Assertions
{
    /// <summary>Awaits <paramref name="call"/> and asserts it was refused with <paramref name="code"/>.</summary>
    public static async Task<BackendException> RefusedWith(int code, Func<Task> call)
    {
        // Accepts types derived from BackendException too.
        var error = await Assert.ThrowsAnyAsync<BackendException>(call);
        // Puts the full report in the failure message, not just two numbers.
        Assert.True(code == error.Code, $"expected code {code}, got {error.Report}");
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        Assert.False(string.IsNullOrWhiteSpace(error.Name));
        return error;
    }
}

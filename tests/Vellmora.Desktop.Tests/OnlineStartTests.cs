/*
 * Checks how OnlineStart.ApiUrl completes a configured server address: the result ends in one
 * slash, and "api/" is appended unless the path already ends in it, so /api stays /api/ while
 * /vellmora/ becomes /vellmora/api/.
 */
using Vellmora.Desktop;

namespace Vellmora.Desktop.Tests;

public class OnlineStartTests
{
    [Theory]
    [InlineData("http://game.example:5080", "http://game.example:5080/api/")]
    [InlineData("http://game.example:5080/", "http://game.example:5080/api/")]
    [InlineData("https://game.example/api", "https://game.example/api/")]
    [InlineData("https://game.example/api/", "https://game.example/api/")]
    [InlineData("https://game.example/vellmora/", "https://game.example/vellmora/api/")]
    public void A_remote_server_address_is_completed_to_its_api_address(string configured, string expected) =>
        Assert.Equal(expected, OnlineStart.ApiUrl(configured));
}

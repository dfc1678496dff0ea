/*
 * Checks the hashing of dashboard secrets and the throttle on failed logins. The throttle tests
 * run on a fake clock, so they move through its time window without waiting.
 */
using Microsoft.Extensions.Time.Testing;
using Zovanteer.Tracker.Dashboard.Security;

namespace Zovanteer.Dashboard.Tests.Security;

public sealed class CredentialTests
{
    [Fact]
    public void A_hash_verifies_its_secret_only_and_is_salted()
    {
        var hash = CredentialHasher.Hash("correct horse battery");
        Assert.True(CredentialHasher.Verify("correct horse battery", hash));
        Assert.False(CredentialHasher.Verify("correct horse batterY", hash));
        // The same secret hashed twice must differ, which shows the salt.
        Assert.NotEqual(hash, CredentialHasher.Hash("correct horse battery"));
        Assert.DoesNotContain("correct", hash);
    }

    /// <summary>
    /// The rows are an empty text, a second field that is no number, a third that is not base64,
    /// and another scheme name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("pbkdf2-sha256$abc$AA==$AA==")]
    [InlineData("pbkdf2-sha256$1000$not base64$AA==")]
    [InlineData("md5$1$AA==$AA==")]
    public void A_damaged_stored_hash_refuses_instead_of_failing(string stored) =>
        Assert.False(CredentialHasher.Verify("anything", stored));

    [Fact]
    public void The_throttle_refuses_an_address_after_five_failures_until_the_window_passes()
    {
        var time = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-01T00:00:00Z"));
        var throttle = new LoginThrottle(time);
        for (var i = 0; i < LoginThrottle.MaxFailures; i++)
        {
            Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("10.0.0.1"));
            throttle.RecordFailure("10.0.0.1");
            time.Advance(TimeSpan.FromSeconds(10));
        }
        Assert.True(throttle.RetryAfter("10.0.0.1") > TimeSpan.Zero);
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("10.0.0.2"));

        // With five failures at 0, 10, 20, 30 and 40 s the clock stands at 50 s. This step makes
        // the first failure Window + 10 s old, so fewer than MaxFailures still count.
        time.Advance(LoginThrottle.Window - TimeSpan.FromSeconds(40));
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("10.0.0.1")); // the first failure left the window
    }

    [Fact]
    public void A_successful_login_clears_the_count()
    {
        var throttle = new LoginThrottle(new FakeTimeProvider());
        // Stops one short of the limit; without the clearing, the failure after the success would
        // reach it.
        for (var i = 0; i < LoginThrottle.MaxFailures - 1; i++) throttle.RecordFailure("a");
        throttle.RecordSuccess("a");
        throttle.RecordFailure("a");
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("a"));
    }
}

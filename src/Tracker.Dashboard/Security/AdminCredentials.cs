using Zovanteer.Tracker.Dashboard.Data;

namespace Zovanteer.Tracker.Dashboard.Security;

/// <summary>
/// The dashboard's logins: the admin token, made at first start and written owner-only into the data folder,
/// and passwords set from the command line. Only hashes are stored.
/// </summary>
public sealed class AdminCredentials(IDashboardStore store)
{
    public const string AdminUser = "admin";
    public const string TokenFileName = "dashboard-admin.token";
    public const int MinimumPasswordLength = 12;
    private const string TokenKind = "token";
    private const string PasswordKind = "password";

    /// <summary>
    /// Makes the admin token when the store has none and writes it to <see cref="TokenFileName"/> (mode 600).
    /// Returns the token file's path.
    /// </summary>
    public async Task<string> EnsureAdminTokenAsync(string dataDirectory, CancellationToken cancellationToken = default)
    {
        var path = Path.Combine(dataDirectory, TokenFileName);
        if (await store.GetCredentialHashAsync(AdminUser, TokenKind, cancellationToken) is not null) return path;
        var token = CredentialHasher.NewToken();
        WriteOwnerOnly(path, token + "\n");
        await store.SetCredentialHashAsync(AdminUser, TokenKind, CredentialHasher.Hash(token), cancellationToken);
        return path;
    }

    /// <summary>Sets or replaces a user's password (read from standard input by the command line).</summary>
    public async Task SetPasswordAsync(string userName, string password, CancellationToken cancellationToken = default)
    {
        if (!IsValidUserName(userName))
            throw new ArgumentException("A user name is 1 to 64 letters, digits, '.', '-' or '_'.");
        if (password.Length < MinimumPasswordLength)
            throw new ArgumentException($"A password needs at least {MinimumPasswordLength} characters.");
        await store.SetCredentialHashAsync(userName, PasswordKind, CredentialHasher.Hash(password), cancellationToken);
    }

    /// <summary>
    /// Checks a login: the admin token (user name empty or "admin") or a user's password. Returns the user name
    /// that logged in, or null.
    /// </summary>
    public async Task<string?> VerifyAsync(string? userName, string secret, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length > 1024) return null;
        var user = string.IsNullOrWhiteSpace(userName) ? AdminUser : userName.Trim();
        if (!IsValidUserName(user)) return null;
        if (user == AdminUser)
        {
            var tokenHash = await store.GetCredentialHashAsync(AdminUser, TokenKind, cancellationToken);
            if (tokenHash is not null && CredentialHasher.Verify(secret.Trim(), tokenHash)) return AdminUser;
        }
        var passwordHash = await store.GetCredentialHashAsync(user, PasswordKind, cancellationToken);
        return passwordHash is not null && CredentialHasher.Verify(secret, passwordHash) ? user : null;
    }

    public static bool IsValidUserName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static void WriteOwnerOnly(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        // An older file keeps its mode on overwrite: set it again.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Delve.Server;

/// <summary>
/// The key of the admin API. It comes from a file (--admin-key-file, e.g. a systemd credential) or the
/// DELVE_ADMIN_KEY variable, never from the command line (which every user of the machine can read) and never
/// from the code; with none the admin API refuses every call. Only its SHA-256 is kept, and a presented key is
/// compared by its hash in constant time, so neither the key's length nor its letters leak through timing.
/// </summary>
public sealed class AdminKey
{
    public const string Variable = "DELVE_ADMIN_KEY";
    public const int MinLength = 16;

    private readonly byte[] _hash;

    private AdminKey(string key) => _hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public bool Matches(string? presented) =>
        presented != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), _hash);

    /// <summary>The key of the file, else of the variable; null when neither is set. The key itself never goes into a message.</summary>
    public static AdminKey? Read(string? file, IConfiguration config)
    {
        string? key;
        if (!string.IsNullOrEmpty(file))
        {
            try { key = File.ReadAllText(file).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"--admin-key-file: cannot read {LogText.OneLine(file, 100)} ({e.GetType().Name})");
            }
            if (key.Length == 0) throw new FormatException($"--admin-key-file: {LogText.OneLine(file, 100)} is empty");
        }
        else key = config[Variable] ?? Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(key)) return null;
        if (key.Length < MinLength || key.Any(char.IsControl))
            throw new FormatException($"the admin key must be at least {MinLength} characters with no control characters (a random one: openssl rand -base64 32)");
        return new AdminKey(key);
    }
}

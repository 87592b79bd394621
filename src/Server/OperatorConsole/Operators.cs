using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Microsoft.AspNetCore.Identity;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>An operator's account as the sign-in reads it.</summary>
public sealed class OperatorAccount
{
    public long Id { get; set; }
    public string Name { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public bool PasswordTemporary { get; set; }
    public string? CodeSecret { get; set; }
    public bool CodeConfirmed { get; set; }
    public long CodeLastStep { get; set; }
}

/// <summary>
/// The console's operators: added from the command line with a one-time password, which the first sign-in replaces;
/// a one-time code app is set up at that first sign-in. Passwords are kept as ASP.NET Core Identity's hashes.
/// </summary>
public sealed class Operators(Database database, TimeProvider time)
{
    public const int MinimumPasswordLength = 12;
    private const string PasswordLetters = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private static readonly PasswordHasher<OperatorAccount> Hasher = new();

    public static bool IsValidName(string name) =>
        name.Length is >= 1 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>Adds an operator and returns the one-time password, or none when the name is taken.</summary>
    public async Task<string?> AddAsync(string name, Actor actor)
    {
        var password = new string(RandomNumberGenerator.GetItems(PasswordLetters.AsSpan(), 16));
        try
        {
            return await database.WriteAsync(async (connection, transaction) =>
            {
                var now = Now;
                await connection.ExecuteAsync(
                    "INSERT INTO operators (name, password_hash, password_temporary, created_at) VALUES (@name, @hash, 1, @now)",
                    new { name, hash = Hasher.HashPassword(new OperatorAccount { Name = name }, password), now }, transaction);
                await AuditLog.WriteAsync(connection, transaction, new AuditEntry(actor, "add operator", name), now);
                return password;
            });
        }
        catch (Exception e) when (Database.IsConstraintViolation(e))
        {
            return null;
        }
    }

    /// <summary>Removes an operator with every session of theirs; false when there is none of that name.</summary>
    public Task<bool> RemoveAsync(string name, Actor actor) => database.WriteAsync(async (connection, transaction) =>
    {
        var id = await connection.QuerySingleOrDefaultAsync<long?>("SELECT id FROM operators WHERE name = @name", new { name }, transaction);
        if (id is null) return false;
        await connection.ExecuteAsync("DELETE FROM operator_sessions WHERE operator_id = @id", new { id }, transaction);
        await connection.ExecuteAsync("DELETE FROM operators WHERE id = @id", new { id }, transaction);
        await AuditLog.WriteAsync(connection, transaction, new AuditEntry(actor, "remove operator", name), Now);
        return true;
    });

    public Task<OperatorAccount?> FindAsync(string name) => FindByAsync("name = @key", name);

    public Task<OperatorAccount?> FindAsync(long id) => FindByAsync("id = @key", id);

    public static bool PasswordMatches(OperatorAccount account, string password) =>
        Hasher.VerifyHashedPassword(account, account.PasswordHash, password) != PasswordVerificationResult.Failed;

    public Task SetPasswordAsync(OperatorAccount account, string password, Actor actor) => database.WriteAsync(async (connection, transaction) =>
    {
        await connection.ExecuteAsync("UPDATE operators SET password_hash = @hash, password_temporary = 0 WHERE id = @id",
            new { hash = Hasher.HashPassword(account, password), id = account.Id }, transaction);
        await AuditLog.WriteAsync(connection, transaction, new AuditEntry(actor, "set password", account.Name), Now);
        return true;
    });

    /// <summary>A new secret for an operator whose code is not set up yet; it replaces one shown before and never confirmed.</summary>
    public async Task<string> NewCodeSecretAsync(OperatorAccount account)
    {
        var secret = OneTimeCode.NewSecret();
        await database.ExecuteAsync("UPDATE operators SET code_secret = @secret WHERE id = @id AND code_confirmed = 0", new { secret, id = account.Id });
        return secret;
    }

    /// <summary>
    /// Checks a one-time code against the operator's secret and, when it matches, keeps its time step so it cannot be
    /// used twice (and confirms a secret just set up). False when it does not match or was used already.
    /// </summary>
    public async Task<bool> UseCodeAsync(OperatorAccount account, string code)
    {
        if (account.CodeSecret is not { } secret || OneTimeCode.Check(secret, code, time.GetUtcNow(), account.CodeLastStep) is not { } step) return false;
        // The step only moves forward: of two sign-ins with one code at once, one wins.
        return await database.ExecuteAsync(
            "UPDATE operators SET code_last_step = @step, code_confirmed = 1 WHERE id = @id AND code_last_step < @step AND code_secret = @secret",
            new { step, id = account.Id, secret }) == 1;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task<OperatorAccount?> FindByAsync(string condition, object key)
    {
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<OperatorAccount>(
            $"""
            SELECT id AS Id, name AS Name, password_hash AS PasswordHash, password_temporary AS PasswordTemporary, code_secret AS CodeSecret,
                   code_confirmed AS CodeConfirmed, code_last_step AS CodeLastStep
            FROM operators WHERE {condition}
            """, new { key });
    }
}

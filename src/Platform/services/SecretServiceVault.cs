/*
 * Stores, reads and deletes named secrets over D-Bus, handing over to a second vault once the
 * keyring proves unusable. Each public call tries its private keyring counterpart under a time
 * limit, and that counterpart opens its own connection and session, does its work and disposes the
 * connection. Failures that count as "no keyring" set one shared flag, which sends later calls
 * straight to the fallback. The interfaces at the end describe the remote objects for which
 * Tmds.DBus builds proxies.
 */
using Tmds.DBus;

namespace Hearth.Platform;

/// <summary>
/// Secrets in the desktop's keyring through the Secret Service on the session bus (GNOME Keyring, KWallet and
/// others answer it), each under the attributes application = the game's name and key = the key. When no
/// keyring answers (no session bus, no service, a locked keyring that needs a prompt) the fallback vault is
/// used instead, and stays in use for the run.
/// </summary>
/// <param name="busAddress">The bus to ask; the session bus when null.</param>
public sealed class SecretServiceVault(string application, ICredentialVault fallback, string? busAddress = null) : ICredentialVault
{
    private const string Bus = "org.freedesktop.secrets";
    private static readonly ObjectPath ServicePath = new("/org/freedesktop/secrets");
    private static readonly ObjectPath DefaultCollection = new("/org/freedesktop/secrets/aliases/default");
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Goes from false to true and is not reset, so one failed read, write or delete diverts all
    /// three operations and changes the reported name.
    /// </summary>
    private bool _failed;

    public string Name => _failed ? fallback.Name : "the desktop keyring";

    public async Task<string?> ReadAsync(string key)
    {
        if (!_failed)
        {
            try
            {
                // A null here means the keyring answered and holds no such secret; it is returned
                // as the result and does not count as a failure.
                return await WithLimit(ReadKeyring(key)).ConfigureAwait(false);
            }
            catch (Exception e) when (IsUnavailable(e))
            {
                _failed = true;
            }
        }

        return await fallback.ReadAsync(key).ConfigureAwait(false);
    }

    public async Task<bool> WriteAsync(string key, string secret)
    {
        if (!_failed)
        {
            try
            {
                if (await WithLimit(WriteKeyring(key, secret)).ConfigureAwait(false))
                {
                    // Nothing of the secret stays behind in the file once the keyring holds it.
                    await fallback.DeleteAsync(key).ConfigureAwait(false);
                    return true;
                }
            }
            catch (Exception e) when (IsUnavailable(e))
            {
            }

            // Reached in two ways: the keyring asked for a prompt (false), or it failed with an
            // exception swallowed above.
            _failed = true;
        }

        return await fallback.WriteAsync(key, secret).ConfigureAwait(false);
    }

    public async Task DeleteAsync(string key)
    {
        if (!_failed)
        {
            try
            {
                await WithLimit(DeleteKeyring(key)).ConfigureAwait(false);
            }
            catch (Exception e) when (IsUnavailable(e))
            {
                _failed = true;
            }
        }

        // Runs even after the keyring deletion succeeded, because an earlier write may have put
        // the secret in the fallback.
        await fallback.DeleteAsync(key).ConfigureAwait(false);
    }

    /// <summary>
    /// Decides which failures lead to the fallback; any other exception reaches the caller.
    /// InvalidOperationException must stay listed, since Open and ReadKeyring throw it for a
    /// missing bus and a locked keyring, as must TimeoutException, thrown by WithLimit.
    /// </summary>
    private static bool IsUnavailable(Exception e) => e is DBusException or TimeoutException or InvalidOperationException
        or ConnectException or DisconnectedException or ArgumentException or IOException or PlatformNotSupportedException;

    /// <summary>
    /// Bounds the waiting, not the work: after five seconds the caller gets a TimeoutException, but
    /// the task itself is not cancelled.
    /// </summary>
    private static async Task<T> WithLimit<T>(Task<T> task)
    {
        if (await Task.WhenAny(task, Task.Delay(Limit)).ConfigureAwait(false) != task) throw new TimeoutException("The keyring did not answer");
        // The task has already finished here; awaiting it yields its result or rethrows its own
        // exception, which the callers' filters then examine.
        return await task.ConfigureAwait(false);
    }

    /// <summary>
    /// Searching and storing must use this same pair, or a stored item would not be found again.
    /// </summary>
    private Dictionary<string, string> Attributes(string key) => new() { ["application"] = application, ["key"] = key };

    /// <summary>
    /// The caller owns the returned connection and must dispose it, and must use the session while
    /// that connection is open.
    /// </summary>
    private async Task<(Connection Connection, ISecretService Service, ObjectPath Session)> Open()
    {
        var address = busAddress ?? Address.Session;
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("No session bus");
        var connection = new Connection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        var service = connection.CreateProxy<ISecretService>(Bus, ServicePath);
        // The "plain" algorithm means values cross the bus unencrypted, which is why secrets are
        // handled as bare UTF-8 bytes with empty parameters.
        var (_, session) = await service.OpenSessionAsync("plain", "").ConfigureAwait(false);
        return (connection, service, session);
    }

    private async Task<string?> ReadKeyring(string key)
    {
        var (connection, service, session) = await Open().ConfigureAwait(false);
        using (connection)
        {
            var (unlocked, locked) = await service.SearchItemsAsync(Attributes(key)).ConfigureAwait(false);
            // A locked keyring would need the desktop's password prompt: treated as no keyring.
            if (unlocked.Length == 0 && locked.Length > 0) throw new InvalidOperationException("The keyring is locked");
            if (unlocked.Length == 0) return null;
            var item = connection.CreateProxy<ISecretItem>(Bus, unlocked[0]);
            var secret = await item.GetSecretAsync(session).ConfigureAwait(false);
            return global::System.Text.Encoding.UTF8.GetString(secret.Item3);
        }
    }

    private async Task<bool> WriteKeyring(string key, string value)
    {
        var (connection, _, session) = await Open().ConfigureAwait(false);
        using (connection)
        {
            var collection = connection.CreateProxy<ISecretCollection>(Bus, DefaultCollection);
            var properties = new Dictionary<string, object>
            {
                ["org.freedesktop.Secret.Item.Label"] = application + " " + key,
                ["org.freedesktop.Secret.Item.Attributes"] = Attributes(key),
            };
            var secret = (session, Array.Empty<byte>(), global::System.Text.Encoding.UTF8.GetBytes(value), "text/plain; charset=utf8");
            // The last argument, true, replaces an item with equal attributes, so writing a key
            // twice leaves one item.
            var (_, prompt) = await collection.CreateItemAsync(properties, secret, true).ConfigureAwait(false);
            // A prompt means the keyring wants the person at the desktop first: the fallback is used instead.
            return prompt.ToString() == "/";
        }
    }

    private async Task<bool> DeleteKeyring(string key)
    {
        var (connection, service, _) = await Open().ConfigureAwait(false);
        using (connection)
        {
            var (unlocked, _) = await service.SearchItemsAsync(Attributes(key)).ConfigureAwait(false);
            foreach (var path in unlocked) await connection.CreateProxy<ISecretItem>(Bus, path).DeleteAsync().ConfigureAwait(false);
            // Always true; the value exists only because WithLimit needs a task with a result.
            return true;
        }
    }
}

[DBusInterface("org.freedesktop.Secret.Service")]
public interface ISecretService : IDBusObject
{
    Task<(object Output, ObjectPath Result)> OpenSessionAsync(string algorithm, object input);

    Task<(ObjectPath[] Unlocked, ObjectPath[] Locked)> SearchItemsAsync(IDictionary<string, string> attributes);
}

[DBusInterface("org.freedesktop.Secret.Collection")]
public interface ISecretCollection : IDBusObject
{
    /// <summary>
    /// The tuple is marshalled by position, so the order and types of its fields are part of the
    /// protocol; renaming them is harmless, reordering is not.
    /// </summary>
    Task<(ObjectPath Item, ObjectPath Prompt)> CreateItemAsync(IDictionary<string, object> properties,
        (ObjectPath Session, byte[] Parameters, byte[] Value, string ContentType) secret, bool replace);
}

[DBusInterface("org.freedesktop.Secret.Item")]
public interface ISecretItem : IDBusObject
{
    Task<ObjectPath> DeleteAsync();

    Task<(ObjectPath Session, byte[] Parameters, byte[] Value, string ContentType)> GetSecretAsync(ObjectPath session);
}

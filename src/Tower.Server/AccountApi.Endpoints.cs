using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Tower.Game.Account;

namespace Tower.Server;

// The handlers, one per endpoint; each gets the device key and the form already checked and read.
internal sealed partial class AccountApi
{
    // phonesave: username (device identity), usersave (snapshot), userphone (account name), password.
    private async Task<Results<ContentHttpResult, StatusCodeHttpResult, RetryLaterResult>> CreateAsync(AccountRequest request)
    {
        var ct = request.Aborted;
        var key = request.DeviceKey;
        var snapshot = request.Field("usersave");
        var name = AccountName.Normalise(request.Field("userphone"));
        var password = request.Field("password");
        if (snapshot is null || name is null || !AccountName.IsPasswordAcceptable(password))
            return Refuse(StatusCodes.Status400BadRequest, "create", "missing or invalid fields");
        if (!AccountName.IsPasswordLongEnough(password))
            return Refuse(StatusCodes.Status400BadRequest, "create", "password too short");
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
            return Refuse(StatusCodes.Status413PayloadTooLarge, "create", $"snapshot of {snapshotBytes} bytes");
        if (CloudSnapshot.Check(snapshot) is null)
            return Refuse(StatusCodes.Status400BadRequest, "create", "not a cloud snapshot");
        if (await _creations.TryBeginAsync(request.Address, ct).ConfigureAwait(false) is { } wait)
            return TooMany("create", wait);
        // A quick answer for a taken name (or a look-alike of one); the insert below settles a race
        // between two new accounts, and names several old accounts share.
        if (await _storage.ResolveAsync(name, ct).ConfigureAwait(false) is not null)
        {
            Log("create", "name taken");
            return Reply(Taken);
        }
        var hash = await PasswordWork.RunAsync(() => _hasher.Hash(password)).ConfigureAwait(false);
        var now = _clock.GetUtcNow();
        var keyHash = DeviceKeys.Hash(key);
        var created = await _storage.CreateAsync(new StoredAccount(name, hash, snapshot, now, now), keyHash, ct).ConfigureAwait(false);
        if (created) _linked.Add(name, keyHash, name);
        Log("create", created ? $"created (snapshot {snapshotBytes} bytes)" : "name taken");
        return Reply(created ? Ok : Taken);
    }

    // load: username (account name), password.
    private async Task<Results<ContentHttpResult, StatusCodeHttpResult, RetryLaterResult>> LoadAsync(AccountRequest request)
    {
        var ct = request.Aborted;
        var key = request.DeviceKey;
        var name = AccountName.Normalise(request.Field("username"));
        var password = request.Field("password");
        if (name is null || !AccountName.IsPasswordAcceptable(password))
            return Refuse(StatusCodes.Status400BadRequest, "load", "missing or invalid fields");

        var address = request.Address;
        var (stored, linked) = await ReachAsync(name, key, ct).ConfigureAwait(false);
        // Guesses are queued and counted by the key of the account's name (of the name sent when it
        // reaches none), so that every look-alike of a name is one line and one count.
        var limited = AccountName.Key(stored ?? name);
        // A linked device is its owner's: it neither waits behind guesses at its account nor is held by them.
        using var turn = linked ? null : await _queue.EnterAsync(limited, ct).ConfigureAwait(false);
        if (!linked && turn is null)
            return TooMany("load", QueueTimeout);
        // ... and behind the attempts other servers sharing the limit are checking.
        await using var sharedTurn = linked ? null : await _limiter.TakeTurnAsync(limited, QueueTimeout, ct).ConfigureAwait(false);
        if (!linked && sharedTurn is null)
            return TooMany("load", QueueTimeout);
        if (await _limiter.WaitAsync(limited, address, linked, ct).ConfigureAwait(false) is { } wait)
            return TooMany("load", wait);

        var account = stored is null ? null : await _storage.FindAsync(stored, ct).ConfigureAwait(false);
        var right = await PasswordWork.RunAsync(() =>
        {
            if (account is not null) return _hasher.Verify(password, account.Password);
            _hasher.VerifyDummy(password);
            return false;
        }).ConfigureAwait(false);

        if (!right || account is null)
        {
            // counted even when the client has gone: hanging up must not take a guess off the count
            await _limiter.FailAsync(limited, address, linked, CancellationToken.None).ConfigureAwait(false);
            Log("load", account is null ? "refused (unknown account)" : "refused (wrong password)");
            return Reply(WrongLogin);
        }
        await _limiter.SucceedAsync(limited, address, CancellationToken.None).ConfigureAwait(false);
        if (!linked)
        {
            await _storage.LinkDeviceAsync(account.Name, DeviceKeys.Hash(key), ct).ConfigureAwait(false);
            _linked.Add(name, DeviceKeys.Hash(key), account.Name);
        }
        if (_hasher.NeedsRehash(account.Password))
        {
            var upgraded = await PasswordWork.RunAsync(() => _hasher.Hash(password)).ConfigureAwait(false);
            await _storage.ReplacePasswordAsync(account.Name, upgraded, _clock.GetUtcNow(), ct).ConfigureAwait(false);
            Log("load", "password hash upgraded");
        }
        Log("load", $"ok (snapshot {Encoding.UTF8.GetByteCount(account.Snapshot)} bytes)");
        return Reply(account.Snapshot);
    }

    // save: username (device identity or account name), usersave (snapshot), userphone (account name),
    // and base (the revisions the account's copy may have as far as the computer knows; games before revisions send none).
    private async Task<Results<ContentHttpResult, StatusCodeHttpResult>> SaveAsync(AccountRequest request)
    {
        var ct = request.Aborted;
        var key = request.DeviceKey;
        var snapshot = request.Field("usersave");
        var name = AccountName.Normalise(request.Field("userphone"));
        if (snapshot is null || name is null)
            return Refuse(StatusCodes.Status400BadRequest, "save", "missing or invalid fields");
        var snapshotBytes = Encoding.UTF8.GetByteCount(snapshot);
        if (snapshotBytes > _maxSnapshotBytes)
            return Refuse(StatusCodes.Status413PayloadTooLarge, "save", $"snapshot of {snapshotBytes} bytes");
        // A snapshot no log-in could use would replace a good cloud copy with nothing: keep the old one.
        if (CloudSnapshot.Check(snapshot) is null)
            return Refuse(StatusCodes.Status400BadRequest, "save", "not a cloud snapshot");
        var (stored, linked) = await ReachAsync(name, key, ct).ConfigureAwait(false);
        if (stored is null || !linked)
            return Refuse(StatusCodes.Status403Forbidden, "save", "device not linked to the account");
        // The revisions the account's copy may have as far as the computer knows: the one it last had
        // and the one it sent last without seeing the answer. When the account's copy is another one,
        // a second computer has sent newer progress since, and this older copy must not overwrite it;
        // the computer is told and its player logs in to take the newer copy. A computer that names no
        // revision (a game from before revisions) is taken at its word.
        var revisions = request.Field("base");
        if (!string.IsNullOrEmpty(revisions))
        {
            if (await _storage.FindAsync(stored, ct).ConfigureAwait(false) is not { } account)
                return Refuse(StatusCodes.Status403Forbidden, "save", "device not linked to the account");
            if (!CloudSnapshot.Revisions(revisions).Contains(CloudSnapshot.Revision(account.Snapshot))
                || !await _storage.ReplaceSnapshotIfAsync(stored, account.Snapshot, snapshot, _clock.GetUtcNow(), ct).ConfigureAwait(false))
                return Refuse(StatusCodes.Status409Conflict, "save", "an older copy: the account holds newer progress from another computer");
        }
        else if (!await _storage.ReplaceSnapshotAsync(stored, snapshot, _clock.GetUtcNow(), ct).ConfigureAwait(false))
            return Refuse(StatusCodes.Status403Forbidden, "save", "device not linked to the account");
        Log("save", $"saved (snapshot {snapshotBytes} bytes)");
        return Reply(Ok);
    }

    // copy: userphone (account name). The account's snapshot, for a device linked to it: the game takes
    // back from it what its start-up found damaged, before it uploads again.
    private async Task<Results<ContentHttpResult, StatusCodeHttpResult>> CopyAsync(AccountRequest request)
    {
        var ct = request.Aborted;
        var name = AccountName.Normalise(request.Field("userphone"));
        if (name is null)
            return Refuse(StatusCodes.Status400BadRequest, "copy", "missing or invalid fields");
        var (stored, linked) = await ReachAsync(name, request.DeviceKey, ct).ConfigureAwait(false);
        if (stored is null || !linked || await _storage.FindAsync(stored, ct).ConfigureAwait(false) is not { } account)
            return Refuse(StatusCodes.Status403Forbidden, "copy", "device not linked to the account");
        Log("copy", $"ok (snapshot {Encoding.UTF8.GetByteCount(account.Snapshot)} bytes)");
        return Reply(account.Snapshot);
    }
}

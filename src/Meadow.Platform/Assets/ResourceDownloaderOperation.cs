using System.Collections.Concurrent;
using System.Security.Cryptography;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// Downloads the bundles a manifest lists and the local copies lack. Up to <see cref="DownloadingMaxNumber"/> files
/// at once on worker threads; a failing file is tried again <see cref="FailedTryAgain"/> more times (main URL
/// first, then alternating with the fallback); each attempt has the stall time-out. A file enters the cache only
/// after its size and SHA-256 match the signed manifest. Progress and error callbacks run on the main thread:
/// progress at most once per frame while it changes plus the final state, errors once per file that failed every
/// try. The operation succeeds when every file arrived. <see cref="BeginDownload"/> is idempotent.
/// </summary>
public sealed class ResourceDownloaderOperation : AsyncOperationBase
{
    private readonly ResourcePackage _package;
    private readonly IReadOnlyList<ManifestBundle> _files;
    private readonly ConcurrentQueue<(string File, string Error)> _errors = new();
    private readonly CancellationTokenSource _cancel = new();
    private Task? _worker;
    private long _currentBytes;
    private int _currentCount;
    private int _failedCount;
    private (int Count, long Bytes) _reported = (-1, -1);

    internal ResourceDownloaderOperation(ResourcePackage package, IReadOnlyList<ManifestBundle> files, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        _package = package;
        _files = files;
        DownloadingMaxNumber = Math.Max(1, downloadingMaxNumber);
        FailedTryAgain = Math.Max(0, failedTryAgain);
        Timeout = TimeSpan.FromSeconds(Math.Max(1, timeout));
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public int DownloadingMaxNumber { get; }

    public int FailedTryAgain { get; }

    public TimeSpan Timeout { get; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);

    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    /// <summary>The files this downloader covers.</summary>
    public IReadOnlyList<string> FileNames => _files.Select(f => f.FileName).ToArray();

    /// <summary>Main thread: a file failed every try.</summary>
    public DownloadError? OnDownloadErrorCallback { get; set; }

    /// <summary>Main thread: counts and bytes changed.</summary>
    public DownloadProgress? OnDownloadProgressCallback { get; set; }

    /// <summary>Starts the download; later calls do nothing. Main thread.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None)
        {
            return;
        }

        AssetSystem system = _package.System;
        system.AssertUsable();
        Begin(system);
        _worker = _files.Count == 0 ? Task.CompletedTask : Task.Run(() => RunAsync(_cancel.Token));
        system.Add(new Driver(this));
        system.TrackDownloader(this);
    }

    /// <summary>Stops the download; files already verified stay in the cache, partial files are removed. Main thread.</summary>
    public void CancelDownload()
    {
        _cancel.Cancel();
        if (Status == OperationStatus.None)
        {
            Begin(_package.System);
            _package.System.Add(new Driver(this));
        }
    }

    /// <summary>Cancels and waits (bounded) until the workers have cleaned up.</summary>
    internal void CancelAndWait(TimeSpan wait)
    {
        _cancel.Cancel();
        try
        {
            _worker?.Wait(wait);
        }
        catch (AggregateException)
        {
        }

        Finish(false, "The download was cancelled.");
    }

    private async Task RunAsync(CancellationToken cancellation)
    {
        // A fixed set of workers takes the files in list order, so at most DownloadingMaxNumber are in flight
        // without a task and a gate hand-off per file. A fault in one file does not stop the others; it is
        // raised once every file was tried.
        int next = -1;
        var faults = new ConcurrentQueue<Exception>();
        var workers = new Task[Math.Min(DownloadingMaxNumber, _files.Count)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = Task.Run(async () =>
            {
                int index;
                while (!cancellation.IsCancellationRequested && (index = Interlocked.Increment(ref next)) < _files.Count)
                {
                    try
                    {
                        await DownloadOneAsync(_files[index], cancellation).ConfigureAwait(false);
                    }
                    catch (Exception e)
                    {
                        faults.Enqueue(e);
                    }
                }
            }, CancellationToken.None);
        }

        await Task.WhenAll(workers).ConfigureAwait(false);
        if (!faults.IsEmpty)
        {
            throw new AggregateException(faults);
        }
    }

    private async Task DownloadOneAsync(ManifestBundle file, CancellationToken cancellation)
    {
        PackageCache cache = _package.Cache!;
        string target = cache.BundlePath(file.FileName);
        string lastError = "not tried";
        for (int attempt = 0; attempt <= FailedTryAgain; attempt++)
        {
            if (cancellation.IsCancellationRequested)
            {
                return;
            }

            if (PackageCache.HasBundle(file, target))
            {
                // Another downloader brought it in meanwhile.
                Interlocked.Add(ref _currentBytes, file.Size);
                Interlocked.Increment(ref _currentCount);
                return;
            }

            string part = cache.NewPartPath(file.FileName);
            long received = 0;
            var chunks = _package.Decryption as IDecryptionChunkTransform;
            using IncrementalHash? sha = chunks is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            bool moved = false;
            try
            {
                string url = _package.FileUrl(file.FileName, fallback: attempt % 2 == 1);
                await _package.System.Http.DownloadToFileAsync(url, part, file.Size, Timeout, (chunk, offset) =>
                {
                    if (chunks is not null)
                    {
                        // The chunk is on disk already: undo the transform in place and hash the plain bytes as
                        // they arrive, so the file is never read back.
                        chunks.UntransformChunk(chunk.Span, offset);
                        sha!.AppendData(chunk.Span);
                    }

                    received += chunk.Length;
                    Interlocked.Add(ref _currentBytes, chunk.Length);
                }, cancellation).ConfigureAwait(false);
                if (sha is null)
                {
                    Verify(part, file);
                }
                else if (Convert.ToHexStringLower(sha.GetHashAndReset()) != file.Sha256)
                {
                    throw new InvalidDataException($"{file.FileName} failed its SHA-256 check.");
                }

                File.Move(part, target, overwrite: true);
                moved = true;
                _package.MarkChecked(target, file);
                Interlocked.Increment(ref _currentCount);
                return;
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                Interlocked.Add(ref _currentBytes, -received);
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Interlocked.Add(ref _currentBytes, -received);
                lastError = e.Message;
            }
            finally
            {
                if (!moved)
                {
                    AtomicFile.TryDelete(part);
                }
            }
        }

        Interlocked.Increment(ref _failedCount);
        _errors.Enqueue((file.FileName, lastError));
    }

    private void Verify(string part, ManifestBundle file)
    {
        var info = new FileInfo(part);
        if (info.Length != file.Size)
        {
            throw new InvalidDataException($"{file.FileName} has {info.Length} bytes, the manifest says {file.Size}.");
        }

        BundleDigest.Require(_package.Decryption!, new DecryptFileInfo(file.FileName, part, file.Crc), file);
    }

    private void Report(bool force)
    {
        (int, long) now = (CurrentDownloadCount, CurrentDownloadBytes);
        if (now == _reported && !force)
        {
            return;
        }

        _reported = now;
        try
        {
            OnDownloadProgressCallback?.Invoke(TotalDownloadCount, now.Item1, TotalDownloadBytes, now.Item2);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void DrainErrors()
    {
        while (_errors.TryDequeue(out (string File, string Error) item))
        {
            try
            {
                OnDownloadErrorCallback?.Invoke(item.File, item.Error);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private bool Step()
    {
        if (IsDone)
        {
            return true;
        }

        Progress = TotalDownloadBytes > 0 ? (float)((double)CurrentDownloadBytes / TotalDownloadBytes) : 0f;
        DrainErrors();
        if (_worker is not { IsCompleted: true } && !(_worker is null && _cancel.IsCancellationRequested))
        {
            Report(force: false);
            return false;
        }

        DrainErrors();
        Report(force: false);
        _package.System.UntrackDownloader(this);
        if (_cancel.IsCancellationRequested)
        {
            Finish(false, "The download was cancelled.");
        }
        else if (_failedCount > 0 || _worker!.IsFaulted)
        {
            Finish(false, $"{Math.Max(1, _failedCount)} of {TotalDownloadCount} files failed to download.");
        }
        else
        {
            Finish(true);
        }

        return true;
    }

    private sealed class Driver(ResourceDownloaderOperation owner) : FrameWork
    {
        internal override bool Step() => owner.Step();

        internal override void Abort() => owner.CancelAndWait(TimeSpan.Zero);
    }
}

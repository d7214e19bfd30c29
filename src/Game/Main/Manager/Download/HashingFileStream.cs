using System.Security.Cryptography;

namespace Main;

/// <summary>An append-only file that keeps the MD5 of everything written through it, so a finished download is checked without reading it back.</summary>
internal sealed class HashingFileStream : Stream
{
    private readonly FileStream _file;
    private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);

    /// <summary>Opens <paramref name="path"/> for appending; the bytes already in it enter the digest first.</summary>
    public HashingFileStream(string path, bool append)
    {
        // Unbuffered: every write reaches the system at once, so a process that dies keeps all it wrote.
        _file = new FileStream(path, append ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        if (append)
        {
            var buffer = new byte[81920];
            int n;
            while ((n = _file.Read(buffer, 0, buffer.Length)) > 0) _md5.AppendData(buffer, 0, n);
        }
    }

    /// <summary>Empties the file and starts the digest again.</summary>
    public void Truncate()
    {
        _file.SetLength(0);
        _file.Position = 0;
        _md5.GetHashAndReset();
    }

    /// <summary>Upper-case hexadecimal MD5 of the file's bytes so far.</summary>
    public string CurrentMd5() => Convert.ToHexString(_md5.GetCurrentHash());

    public void FlushToDisk() => _file.Flush(flushToDisk: true);

    public override void Write(byte[] buffer, int offset, int count)
    {
        _file.Write(buffer, offset, count);
        _md5.AppendData(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _file.Write(buffer);
        _md5.AppendData(buffer);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _file.Length;
    public override long Position { get => _file.Position; set => throw new NotSupportedException(); }
    public override void Flush() => _file.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file.Dispose();
            _md5.Dispose();
        }
        base.Dispose(disposing);
    }
}

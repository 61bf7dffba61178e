using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Covers the opening of the window, when the display can go away under the window library (a
/// virtual display stopped by another run, a session ending). The X library then ends the process
/// with its own terse message, and the GL driver may even crash on the missing replies. While the
/// guard is entered, both end the process with the app's own message on the error output and exit
/// status 1 instead.
/// The crash handler cannot be managed code: the runtime turns null references in managed code into
/// the same signal, and a managed handler may not run in the middle of managed code. So it is a few
/// machine instructions (x86-64 Linux; elsewhere only the X library's handler is set): on the thread
/// that entered the guard they write the message and exit with 1, on any other thread they jump to
/// the handler that was there before, which goes on as if it had been called itself.
/// </summary>
public sealed unsafe partial class WindowOpenGuard : IDisposable
{
    private const int SIGSEGV = 11, SIGBUS = 7, SA_SIGINFO = 4, SA_ONSTACK = 0x08000000, SA_RESTART = 0x10000000;
    // glibc's struct sigaction on x86-64: handler, 128-byte mask, flags, restorer.
    private const int SigactionSize = 152, FlagsOffset = 136;
    private const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4, MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20, PageSize = 4096;

    // Read by the X library's handler while the guard is entered.
    private static byte* _message;
    private static int _messageLength;

    private readonly byte[] _oldSegv = new byte[SigactionSize], _oldBus = new byte[SigactionSize];
    private readonly List<IntPtr> _stubs = new();
    private readonly IntPtr _oldIoHandler;
    private readonly bool _ioHandlerSet;

    private WindowOpenGuard(string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(message + "\n");
        _message = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(_message, bytes.Length));
        _messageLength = bytes.Length;
        if (RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            int thread = gettid();
            Install(SIGSEGV, _oldSegv, thread);
            Install(SIGBUS, _oldBus, thread);
        }
        try
        {
            _oldIoHandler = XSetIOErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnDisplayLost);
            _ioHandlerSet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library there is no connection to lose.
        }
    }

    /// <summary>Enters the guard; <paramref name="message"/> is what the user reads when the display goes away.</summary>
    public static WindowOpenGuard Enter(string message) => new(message);

    public void Dispose()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (_stubs.Count > 0)
        {
            Restore(SIGSEGV, _oldSegv);
            Restore(SIGBUS, _oldBus);
            foreach (var stub in _stubs) munmap(stub, PageSize);
            _stubs.Clear();
        }
        if (_ioHandlerSet) XSetIOErrorHandler(_oldIoHandler);
        var message = _message;
        _message = null;
        _messageLength = 0;
        NativeMemory.Free(message);
    }

    /// <summary>Puts the stub in as the signal's handler, keeping the one before to jump to; without one before, nothing is put in.</summary>
    private void Install(int signal, byte[] old, int thread)
    {
        fixed (byte* previous = old) sigaction(signal, null, previous);
        var oldHandler = BitConverter.ToInt64(old, 0);
        int oldFlags = BitConverter.ToInt32(old, FlagsOffset);
        // Only a handler that takes (signal, info, context) can be jumped to with the same arguments.
        if (oldHandler is 0 or 1 || (oldFlags & SA_SIGINFO) == 0) return;
        var stub = Stub(thread, oldHandler);
        if (stub == IntPtr.Zero) return;
        _stubs.Add(stub);
        var action = stackalloc byte[SigactionSize];
        new Span<byte>(action, SigactionSize).Clear();
        *(IntPtr*)action = stub;
        *(int*)(action + FlagsOffset) = SA_SIGINFO | SA_ONSTACK | SA_RESTART;
        sigaction(signal, action, null);
    }

    private static void Restore(int signal, byte[] old)
    {
        fixed (byte* previous = old) sigaction(signal, previous, null);
    }

    /// <summary>
    /// The handler's instructions in a page of their own:
    /// gettid; if it is <paramref name="thread"/>: write(2, message, length), exit_group(1);
    /// else jump to <paramref name="next"/> with the signal's arguments untouched.
    /// </summary>
    private static IntPtr Stub(int thread, long next)
    {
        var code = new List<byte>();
        void Bytes(params byte[] b) => code.AddRange(b);
        void Imm64(long v) => code.AddRange(BitConverter.GetBytes(v));
        Bytes(0xB8); code.AddRange(BitConverter.GetBytes(186));            // mov eax, SYS_gettid
        Bytes(0x0F, 0x05);                                                  // syscall (keeps rdi, rsi, rdx)
        Bytes(0x49, 0xBB); Imm64(thread);                                   // mov r11, thread
        Bytes(0x4C, 0x39, 0xD8);                                            // cmp rax, r11
        int jump = code.Count;
        Bytes(0x75, 0x00);                                                  // jne foreign
        Bytes(0xB8); code.AddRange(BitConverter.GetBytes(1));              // mov eax, SYS_write
        Bytes(0xBF); code.AddRange(BitConverter.GetBytes(2));              // mov edi, 2
        Bytes(0x48, 0xBE); Imm64((long)_message);                          // mov rsi, message
        Bytes(0x48, 0xBA); Imm64(_messageLength);                          // mov rdx, length
        Bytes(0x0F, 0x05);                                                  // syscall
        Bytes(0xB8); code.AddRange(BitConverter.GetBytes(231));            // mov eax, SYS_exit_group
        Bytes(0xBF); code.AddRange(BitConverter.GetBytes(1));              // mov edi, 1
        Bytes(0x0F, 0x05);                                                  // syscall
        code[jump + 1] = (byte)(code.Count - (jump + 2));
        Bytes(0x49, 0xBB); Imm64(next);                                     // foreign: mov r11, next
        Bytes(0x41, 0xFF, 0xE3);                                            // jmp r11

        var page = mmap(IntPtr.Zero, PageSize, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (page == new IntPtr(-1)) return IntPtr.Zero;
        code.ToArray().CopyTo(new Span<byte>((void*)page, code.Count));
        if (mprotect(page, PageSize, PROT_READ | PROT_EXEC) != 0)
        {
            munmap(page, PageSize);
            return IntPtr.Zero;
        }
        return page;
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        if (_message is not null)
        {
            write(2, _message, _messageLength);
            _exit(1);
        }
        return 0;
    }

    [LibraryImport("libc")]
    private static partial int sigaction(int signal, byte* action, byte* previous);

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc")]
    private static partial void _exit(int status);

    [LibraryImport("libc")]
    private static partial IntPtr mmap(IntPtr address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc")]
    private static partial int mprotect(IntPtr address, nuint length, int protection);

    [LibraryImport("libc")]
    private static partial int munmap(IntPtr address, nuint length);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
}

using Zelvora.Platform.Audio;

namespace Zelvora.Platform.Microphone;

/// <summary>One running capture filling one clip, real or synthetic.</summary>
internal interface ICaptureSession : IDisposable
{
    AudioClip Clip { get; }
}

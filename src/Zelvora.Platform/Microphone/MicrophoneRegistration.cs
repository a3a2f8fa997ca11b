using Zelvora.Engine;

namespace Zelvora.Platform.Microphone;

/// <summary>The engine's microphone: the host's, or the machine's opened on first use and closed at quit.</summary>
public static class MicrophoneRegistration
{
    /// <summary>ZELVORA_MICROPHONE=synthetic picks the synthetic microphone even where a device exists.</summary>
    public const string SettingVariable = "ZELVORA_MICROPHONE";

    public static IMicrophone Of(GameEngine engine)
    {
        var mic = engine.Services.TryGet<IMicrophone>();
        if (mic != null) return mic;
        bool synthetic = string.Equals(Environment.GetEnvironmentVariable(SettingVariable), "synthetic", StringComparison.OrdinalIgnoreCase);
        var service = new MicrophoneService(engine.Log, synthetic);
        engine.Services.Set<IMicrophone>(service);
        engine.Quitting += service.Dispose;
        return service;
    }
}

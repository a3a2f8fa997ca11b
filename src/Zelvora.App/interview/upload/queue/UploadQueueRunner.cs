using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelvora.App.Core;
using Zelvora.Contracts;
using Zelvora.Engine.Core;
using Zelvora.Engine.Steps;
using Zelvora.Platform.Cloud;
using Zelvora.Platform.Net;

namespace Zelvora.App.Interview.Upload.Queue;

/// <summary>
/// Carries on, one at a time, the uploads no scene is running: from the server's count of bytes, with growing
/// waits while the server cannot be reached, then the report. It lives across scenes from the first one on.
/// </summary>
public sealed class UploadQueueRunner : LongLivedService
{
    public const string ObjectName = "UploadQueue";
    public const string ReportLabel = "#### Queued upload report : ";

    public static UploadQueueRunner? Instance;

    private bool _busy;
    private bool _lookingUp;
    private double _nextLookUp;

    /// <summary>Seconds before the server is asked again about older answers after it could not be reached.</summary>
    public const double LookUpRetrySeconds = 30;

    /// <summary>Adds the runner to the scene being built unless an earlier scene already did.</summary>
    public static void EnsureIn(Scene scene)
    {
        var engine = scene.Engine ?? throw new InvalidOperationException("The scene has no engine.");
        // Read (and pruned) at the first scene: it marks since when this device keeps records of uploads.
        UploadQueue.Of(engine);
        if (IsPresent(Instance, engine)) return;
        scene.CreateRoot(ObjectName).AddComponent<UploadQueueRunner>();
    }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        var queue = UploadQueue.Of(Engine);
        if (!_lookingUp && queue.ToAsk.Count > 0 && Engine.Clock.UnscaledTime >= _nextLookUp && GuestCredential.Of(Engine) is null && SavedSignIn.Token(Engine).Length > 0)
        {
            _lookingUp = true;
            StartStep(LookUpOlder(queue), nameof(LookUpOlder));
        }
        if (_busy) return;
        if (queue.NextDue() is not { } job || !queue.TryClaim(job, this)) return;
        _busy = true;
        queue.Started(job);
        StartStep(CarryOn(queue, job), nameof(CarryOn));
    }

    private IEnumerator CarryOn(UploadQueue queue, UploadJob job)
    {
        try
        {
            for (var i = 0; i < job.Files.Count; i++)
            {
                if (job.Files[i].Stored) continue;
                // Another recording under the same path would go up with this answer's report.
                if (File.Exists(job.Files[i].LocalPath) && !job.Files[i].IsSameFile())
                {
                    queue.Fail(job, UploadQueue.ReplacedFile);
                    yield break;
                }
                var index = i;
                var main = Engine.MainThread;
                var transfer = queue.TransferAsync(CloudStorageRegistration.Of(Engine), job, index, p => main.Post(this, () => queue.ShowProgress(job, index, p), "UploadProgress"), CancellationToken.None);
                yield return Wait.Until(() => transfer.IsCompleted);
                if (transfer.IsCompletedSuccessfully)
                {
                    queue.Stored(job, index);
                    continue;
                }
                var cause = transfer.Exception?.GetBaseException();
                Engine.Log.Warning($"Upload of '{job.Files[index].LocalPath}' did not finish: {cause?.Message}");
                if (IsFinal(cause)) queue.Fail(job, ReasonOf(cause!));
                else queue.TryLater(job);
                yield break;
            }
            if (job.FollowUp is { Done: false } step) yield return Report(queue, job, step);
        }
        finally
        {
            job.Running = false;
            _busy = false;
            queue.Unclaim(job, this);
        }
    }

    /// <summary>Asks the server which answers recorded before this device kept records it holds, and notes those it does.</summary>
    private IEnumerator LookUpOlder(UploadQueue queue)
    {
        try
        {
            var asked = queue.ToAsk.ToList();
            var body = RecordJson.Serialize(new Interview_Recordings_Request { userid = ZLV_Backend.userID.ToString(CultureInfo.InvariantCulture) });
            var exchange = Engine.Services.Get<IHttpService>().Send(new HttpCall("POST", ZLV_Backend.INTERVIEW_RECORDINGS)
            {
                Body = Encoding.UTF8.GetBytes(body),
                Headers = [new("Content-Type", Exchange.JsonContentType), new("Authorization", "Bearer " + SavedSignIn.Token(Engine))],
            });
            yield return Wait.Until(() => exchange.IsDone);
            var reply = exchange.Reply;
            if (reply.IsNetworkError || reply.IsHttpError || !RecordJson.TryParse<Interview_Recordings_Response>(reply.Text, out var list) || list.result != "true")
            {
                _nextLookUp = Engine.Clock.UnscaledTime + LookUpRetrySeconds;
                yield break;
            }
            var bucket = CloudStorageRegistration.BucketName(Engine);
            var matching = Task.Run(() => OlderUploads.Match(asked, list.data, bucket));
            yield return Wait.Until(() => matching.IsCompleted);
            queue.Learn(asked, matching.IsCompletedSuccessfully ? matching.Result : []);
        }
        finally
        {
            _lookingUp = false;
        }
    }

    private IEnumerator Report(UploadQueue queue, UploadJob job, FollowUpStep step)
    {
        var exchange = Engine.Services.Get<IHttpService>().Send(CallFor(step));
        yield return Wait.Until(() => exchange.IsDone);
        var reply = exchange.Reply;
        Engine.Log.Info(ReportLabel + reply.Text);
        if (reply.IsNetworkError || reply.Status >= 500 || reply.Status is 408 or 429)
        {
            queue.TryLater(job);
            yield break;
        }
        var (result, message) = Envelope(reply.Text);
        var accepted = !reply.IsHttpError && result == "true";
        queue.Reported(job, accepted, accepted ? "" : message.Length > 0 ? message : reply.Error ?? "");
        // The dashboard reads the new video CV's links from freshly fetched details.
        if (accepted && job.Kind == UploadKind.VideoCv) ZLV_Backend.USER_DATA = "";
    }

    private HttpCall CallFor(FollowUpStep step)
    {
        var url = UploadQueue.AddressOf(step.Endpoint);
        var headers = new List<KeyValuePair<string, string>>();
        var token = SavedSignIn.Token(Engine);
        if (token.Length > 0) headers.Add(new("Authorization", "Bearer " + token));
        if (step.Form is { } fields)
        {
            var form = new HttpForm();
            foreach (var (name, value) in fields) form.AddField(name, value);
            return new HttpCall("POST", url) { Form = form, Headers = headers };
        }
        headers.Add(new("Content-Type", Exchange.JsonContentType));
        return new HttpCall("POST", url) { Body = Encoding.UTF8.GetBytes(step.Json ?? "{}"), Headers = headers };
    }

    private static (string Result, string Message) Envelope(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var result = root.TryGetProperty("result", out var r) ? r.ValueKind == JsonValueKind.String ? r.GetString() ?? "" : r.ToString().ToLowerInvariant() : "";
            var message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() ?? "" : "";
            return (result, message);
        }
        catch (JsonException)
        {
            return ("", "");
        }
    }

    /// <summary>A refusal of the server (other than "busy") or a file gone from the disk: trying again would not help.</summary>
    public static bool IsFinal(Exception? cause) => cause switch
    {
        FileNotFoundException or DirectoryNotFoundException => true,
        StorageException { HttpStatus: >= 400 and < 500 and not 408 and not 429 } => true,
        _ => false,
    };

    public static string ReasonOf(Exception cause) => cause is FileNotFoundException or DirectoryNotFoundException ? UploadQueue.MissingFile : cause.Message;
}

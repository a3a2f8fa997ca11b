/*
 * Applies a user to a job, both named by text ids.
 */
namespace Zelvora.Contracts;

public sealed class ApplyJobRequest
{
    public string job_id = "";
    public string userid = "";
}

public sealed class ApplyJobResponse
{
    public string result = "";
    public string message = "";
}

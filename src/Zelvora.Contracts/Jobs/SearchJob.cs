/*
 * Sends the job search's filters as text and returns the jobs as a flat array. Each entry carries
 * the logo's address, plus a slot for the downloaded logo that stays out of the JSON.
 */
using System.Text.Json.Serialization;

namespace Zelvora.Contracts;

public sealed class SearchJobRequest
{
    public string userid = "";
    /// <summary>
    /// An unset filter is not left out: RecordJson still writes it, as "".
    /// </summary>
    public string country_id = "";
    public string skills = "";
    public string job_type = "";
    public string location = "";
}

public sealed class SearchJobResponse
{
    public string result = "";
    public string message = "";
    public SearchJobResponseData[] data = [];
}

public sealed class SearchJobResponseData
{
    public string id = "";
    public string user_id = "";
    public string job_title = "";
    public string country_id = "";
    public string city = "";
    public string job_description = "";
    public string skills = "";
    public string country_name = "";
    public string company_name = "";

    /// <summary>Address of the company's logo picture.</summary>
    public string user_profile_image = "";

    /// <summary>The downloaded logo, attached by the app after parsing.</summary>
    [JsonIgnore]
    public object? user_profile_sprite;

    /// <summary>
    /// Text rather than a boolean, so callers compare its value; "" means the reply did not give
    /// one.
    /// </summary>
    public string job_applied = "";
}

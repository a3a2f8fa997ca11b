/*
 * Pins how RecordJson turns the contract records into JSON text and back. Writing tests compare
 * against exact text or look for fragments; reading tests feed hand-written replies to Parse and
 * check the resulting members. The rule behind them is that a gap or a null becomes an empty value
 * or an empty nested record, while a member of the wrong JSON type makes the parse throw. The
 * WrongShapes table feeds the one theory on refused texts.
 */
using Zelvora.Contracts;

namespace Zelvora.Contracts.Tests;

public class JsonRulesTests
{
    [Fact]
    public void A_send_token_request_always_carries_its_three_unfilled_members_as_empty_text()
    {
        // Only three of the six members are set here; the other three must still be written as "",
        // since the comparison covers the whole text.
        var request = new SendTokenRequest { device_token = "T", device_type = "android", user_id = "57" };

        Assert.Equal(
            """{"device_token":"T","device_type":"android","user_id":"57","app_version":"","installation_id":"","timezone":""}""",
            RecordJson.Serialize(request));
    }

    [Fact]
    public void The_career_basics_request_carries_its_ids_as_json_numbers()
    {
        var request = new Update_CV_Profile_Request { userid = 57, name = "Ana", email = "ana@example.org", category_id = 2, country_id = 101, city = "Porto" };

        Assert.Equal(
            """{"userid":57,"name":"Ana","email":"ana@example.org","category_id":2,"country_id":101,"city":"Porto"}""",
            RecordJson.Serialize(request));
    }

    /// <summary>
    /// The last case leaves result out, and it must read as false, so a reply without it does not
    /// pass for a success.
    /// </summary>
    [Theory]
    [InlineData("""{"result":true,"message":"Success"}""", true)]
    [InlineData("""{"result":false,"message":"Success"}""", false)]
    [InlineData("""{"message":"Success"}""", false)]
    public void The_career_basics_reply_reads_result_as_a_boolean(string json, bool expected)
    {
        var reply = RecordJson.Parse<Update_CV_Profile_Response>(json);

        Assert.Equal(expected, reply.result);
        Assert.Equal("Success", reply.message);
        // Writing back states result even where the reply did not: the third case returns as
        // {"result":false,"message":"Success"}.
        Assert.Equal("""{"result":""" + (expected ? "true" : "false") + ""","message":"Success"}""", RecordJson.Serialize(reply));
    }

    /// <summary>
    /// Each row pairs a text with the parser that must refuse it, since the record type differs by
    /// row: quoted text for a boolean or a number, a number for text, text for a nested record, an
    /// array for an object, a cut-off object and plain words.
    /// </summary>
    public static TheoryData<string, Func<string, object>> WrongShapes => new()
    {
        { """{"result":"true","message":"x"}""", RecordJson.Parse<Update_CV_Profile_Response> },
        { """{"userid":"57"}""", RecordJson.Parse<Update_CV_Profile_Request> },
        { """{"email":5,"password":"p"}""", RecordJson.Parse<LoginRequestClass> },
        { """{"result":"true","data":"oops"}""", RecordJson.Parse<LoginResponseClass> },
        { """[1,2]""", RecordJson.Parse<LoginRequestClass> },
        { """{"email":""", RecordJson.Parse<LoginRequestClass> },
        { """not json""", RecordJson.Parse<LoginRequestClass> },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_text_of_the_wrong_shape_is_refused_as_unreadable(string json, Func<string, object> parse)
    {
        // Throws matches the exact exception type, so a JsonException escaping from the parser
        // would fail the test.
        Assert.Throws<RecordFormatException>(() => parse(json));
    }

    [Theory]
    [InlineData("""{"result":"true","message":"ok"}""")]
    [InlineData("""{"result":"true","message":"ok","data":null}""")]
    [InlineData("""{"result":"true","message":"ok","data":{}}""")]
    [InlineData("""{"result":"true","message":"ok","data":{"cv_details":null,"name":null}}""")]
    public void A_missing_or_null_data_leaves_the_nested_record_present_and_empty(string json)
    {
        // The rows go from no data at all, through null and an empty object, to null members
        // inside data; all four must end in the same empty record, so callers can read
        // data.cv_details without null checks.
        var reply = RecordJson.Parse<Refresh_User_Response>(json);

        Assert.Equal("true", reply.result);
        Assert.NotNull(reply.data);
        Assert.Equal("", reply.data.name);
        Assert.NotNull(reply.data.cv_details);
        Assert.Equal("", reply.data.cv_details.cv_sharable_url);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        var reply = RecordJson.Parse<LoginResponseClass>(
            """{"message":"Welcome","surprise":{"deep":[1,2,3]},"data":{"id":"57","extra":true,"token":"abc"}}""");

        // The reply leaves out result, errorCode, email and cv_details, which are checked for
        // their defaults, while surprise and extra match no member and must not stop the parse.
        Assert.Equal("", reply.result);
        Assert.Equal("Welcome", reply.message);
        Assert.Equal("", reply.errorCode);
        Assert.Equal("57", reply.data.id);
        Assert.Equal("", reply.data.email);
        Assert.Equal("abc", reply.data.token);
        Assert.Equal("", reply.data.cv_details.cv_sharable_url);
    }

    [Fact]
    public void A_category_reply_with_an_empty_data_array_gives_an_empty_list()
    {
        var reply = RecordJson.Parse<GetInterviewCategoryResponse>("""{"result":"true","message":"","data":[]}""");

        Assert.Equal("true", reply.result);
        Assert.Empty(reply.data);
    }

    [Fact]
    public void Arrays_of_records_read_in_reply_order()
    {
        var reply = RecordJson.Parse<GetInterviewQuestionResponse>(
            """{"result":"true","data":{"question":[{"question":"Q1","id":"7","answerLength":90,"questionLength":7},{"question":"Q2","id":"8"}],"category":{"id":"3","name":"Sales"}}}""");

        Assert.Equal(["Q1", "Q2"], reply.data.question.Select(q => q.question));
        Assert.Equal(90, reply.data.question[0].answerLength);
        Assert.Equal(0, reply.data.question[1].questionLength);
        Assert.Equal("Sales", reply.data.category.name);
    }

    [Fact]
    public void Fields_set_to_null_are_written_in_their_empty_form()
    {
        var reply = new SearchJobResponse { result = null!, data = null! };

        Assert.Equal("""{"result":"","message":"","data":[]}""", RecordJson.Serialize(reply));
    }

    [Fact]
    public void Names_in_any_script_stay_readable_while_html_sensitive_characters_are_escaped()
    {
        var json = RecordJson.Serialize(new RegisterRequestClass { name = "Zoë 李 <b>" });

        Assert.Contains("Zoë 李", json);
        Assert.DoesNotContain("<b>", json);
        // Escaping changes only the written form: parsing must give back the same name, angle
        // brackets included.
        Assert.Equal("Zoë 李 <b>", RecordJson.Parse<RegisterRequestClass>(json).name);
    }

    [Fact]
    public void In_memory_attachments_are_not_part_of_the_wire_form()
    {
        var job = new SearchJobResponseData { id = "1", user_profile_sprite = new object() };

        Assert.DoesNotContain("user_profile_sprite", RecordJson.Serialize(job));
    }

    [Fact]
    public void A_saved_sign_in_round_trips_with_its_token()
    {
        var saved = new LoginResponseClass { result = "true", message = "Welcome" };
        saved.data.id = "57";
        saved.data.token = "tok";
        saved.data.cv_details.cv_sharable_url = "http://127.0.0.1/cv/ana";

        var back = RecordJson.Parse<LoginResponseClass>(RecordJson.Serialize(saved));

        // Two texts that had both lost the token would still match, so the token is checked by
        // itself as well.
        Assert.Equal(RecordJson.Serialize(saved), RecordJson.Serialize(back));
        Assert.Equal("tok", back.data.token);
    }
}

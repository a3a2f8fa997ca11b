/*
 * Answers a signed-in user's request for their own account with the user row and the CV details as
 * one record. BearerCheck reads the body and settles the user id, so each later query runs on that
 * id and not on a raw field of the request.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Api;
using Zelvora.Server.Data;
using Zelvora.Server.Hosting;
using Zelvora.Server.Profiles;

namespace Zelvora.Server.Accounts;

internal static class RefreshUserEndpoint
{
    public static async Task<IResult> Handle(HttpContext http, ZelvoraDb db, BearerCheck bearer, PublicAddress address, CancellationToken ct)
    {
        var (_, userId, refusal) = await bearer.ReadOwnAsync<Refresh_User_Request>(http, r => r.userid, ct);
        if (refusal is not null)
        {
            return Reply.Refuse(refusal);
        }

        // FirstAsync throws when the row is gone, so a missing user ends as an exception and not
        // as a refusal.
        var user = await db.Users.AsNoTracking().FirstAsync(u => u.Id == userId, ct);
        var profile = await CvDetails.ForUserAsync(db, user.Id, ct);
        return Reply.Json(new Refresh_User_Response
        {
            result = "true",
            message = "User details found.",
            data = new Refresh_User_Response_data
            {
                id = CvDetails.Text(user.Id),
                name = user.Name,
                email = user.Email,
                cv_details = await CvDetails.WireAsync(db, profile, address, ct),
            },
        });
    }
}

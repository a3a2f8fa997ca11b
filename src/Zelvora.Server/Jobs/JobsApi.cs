/*
 * Maps the job board's routes: two POST calls handled by JobEndpoints, and a GET that finds a
 * company by id and has LogoPainter draw its logo as a PNG.
 */
using Microsoft.EntityFrameworkCore;
using Zelvora.Contracts;
using Zelvora.Server.Data;

namespace Zelvora.Server.Jobs;

/// <summary>The job board: search, apply, and the company logos the cards show.</summary>
internal static class JobsApi
{
    public static IEndpointRouteBuilder MapJobsApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/jobs").WithTags("Jobs");
        group.MapPost("/job_list", JobEndpoints.Search)
            .Accepts<SearchJobRequest>("application/json")
            .Produces<SearchJobResponse>();
        group.MapPost("/apply_job", JobEndpoints.Apply)
            .Accepts<ApplyJobRequest>("application/json")
            .Produces<ApplyJobResponse>();
        // Mapped outside the group, so the path has no /api/jobs before it and matches the logo
        // links that Search puts in its results; an id that is no integer doesn't match the route.
        routes.MapGet("/logos/{id:int}.png", Logo).ExcludeFromDescription();
        return routes;
    }

    private static async Task<IResult> Logo(int id, ZelvoraDb db, LogoPainter painter, CancellationToken ct)
    {
        var company = await db.Companies.AsNoTracking().FirstOrDefaultAsync(c => c.Id == id, ct);
        return company is null
            ? Results.NotFound()
            : Results.File(painter.Paint(company.Name, company.Colour), "image/png");
    }
}

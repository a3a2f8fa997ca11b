/*
 * Maps the three catalogue addresses under "/api/interview", all as POST, to the handlers in
 * CatalogueEndpoints. The group demands no sign-in; handlers check the bearer token themselves
 * where a user's own interviews are asked for. Request and reply types are declared by hand
 * because the handlers' signatures do not show them.
 */
using Zelvora.Contracts;

namespace Zelvora.Server.Catalogue;

/// <summary>Interview categories, lists and questions. The catalogue is public; a user's own interviews are not.</summary>
internal static class CatalogueApi
{
    public static IEndpointRouteBuilder MapCatalogueApi(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/api/interview").WithTags("Interviews");
        group.MapPost("/categories", CatalogueEndpoints.Categories).Produces<GetInterviewCategoryResponse>();
        group.MapPost("/list", CatalogueEndpoints.List)
            .Accepts<GetInterviewListRequest>("application/json")
            .Produces<GetInterviewListResponse>();
        group.MapPost("/questions", CatalogueEndpoints.Questions)
            .Accepts<GetInterviewQuestionRequest>("application/json")
            .Produces<GetInterviewQuestionResponse>();
        return routes;
    }
}

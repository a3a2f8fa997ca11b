/*
 * Adds storage for guests and their uploaded answers to the PostgreSQL schema. Up creates Guests
 * before GuestRecordings, because each recording row refers to its guest, and then builds the
 * indexes on both. Down removes the two tables in the opposite order, and their rows go with them.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class PartnerGuests : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Only a hash of the token has a column, so a token can be matched by hashing it again
            // but not read back from the row.
            migrationBuilder.CreateTable(
                name: "Guests",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    TokenHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    IssuedTo = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Guests", x => x.Id);
                });

            // GuestId is the one enforced reference. InterviewId and QuestionId are plain
            // integers, so the database accepts ids that match no row.
            migrationBuilder.CreateTable(
                name: "GuestRecordings",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    GuestId = table.Column<int>(type: "integer", nullable: false),
                    InterviewId = table.Column<int>(type: "integer", nullable: false),
                    QuestionId = table.Column<int>(type: "integer", nullable: false),
                    ObjectName = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_GuestRecordings", x => x.Id);
                    // Deleting a guest deletes its recording rows too. The stored objects they
                    // name lie outside this constraint.
                    table.ForeignKey(
                        name: "FK_GuestRecordings_Guests_GuestId",
                        column: x => x.GuestId,
                        principalTable: "Guests",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateIndex(
                name: "IX_GuestRecordings_GuestId",
                table: "GuestRecordings",
                column: "GuestId");

            // Unique across all guests: two guests cannot both have a row for the same object
            // name.
            migrationBuilder.CreateIndex(
                name: "IX_GuestRecordings_ObjectName",
                table: "GuestRecordings",
                column: "ObjectName",
                unique: true);

            // IssuedTo leads, so one holder's guests can be found by equality and narrowed or
            // sorted by creation time.
            migrationBuilder.CreateIndex(
                name: "IX_Guests_IssuedTo_CreatedAtMs",
                table: "Guests",
                columns: new[] { "IssuedTo", "CreatedAtMs" });

            // A token hash identifies at most one guest; inserting a duplicate fails.
            migrationBuilder.CreateIndex(
                name: "IX_Guests_TokenHash",
                table: "Guests",
                column: "TokenHash",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The referencing table goes first, since PostgreSQL refuses to drop Guests while a
            // foreign key depends on it.
            migrationBuilder.DropTable(
                name: "GuestRecordings");

            migrationBuilder.DropTable(
                name: "Guests");
        }
    }
}

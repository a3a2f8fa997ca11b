/*
 * Adds one table that links external sign-in identities to users and one that records used sign-in
 * nonces. SocialIdentities needs the Users table to exist already, while UsedSignInNonces refers
 * to nothing. The uniqueness rules sit in the indexes, so the database settles them even when two
 * requests race.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class SocialSignIn : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "SocialIdentities",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<int>(type: "INTEGER", nullable: false),
                    Provider = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Subject = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SocialIdentities", x => x.Id);
                    // Deleting a user deletes the linked identities, which frees their Provider
                    // and Subject pairs to be linked again.
                    table.ForeignKey(
                        name: "FK_SocialIdentities_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "UsedSignInNonces",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    NonceHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ExpiresAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_UsedSignInNonces", x => x.Id);
                });

            // Unique as a pair, not singly: the same Subject may appear under two providers, but
            // one pair belongs to one user at most. Provider comes first, so a search by Subject
            // alone gains little from this index.
            migrationBuilder.CreateIndex(
                name: "IX_SocialIdentities_Provider_Subject",
                table: "SocialIdentities",
                columns: new[] { "Provider", "Subject" },
                unique: true);

            // Not unique, so a user may have several identities. Also serves the cascade from
            // Users.
            migrationBuilder.CreateIndex(
                name: "IX_SocialIdentities_UserId",
                table: "SocialIdentities",
                column: "UserId");

            // Lets expired rows be found by range, for instance those with ExpiresAtMs below the
            // current time, without a full scan.
            migrationBuilder.CreateIndex(
                name: "IX_UsedSignInNonces_ExpiresAtMs",
                table: "UsedSignInNonces",
                column: "ExpiresAtMs");

            // Inserting a hash that is already present fails, so the insert itself catches a
            // repeated nonce. That holds only while the row exists, so it should not be removed
            // before it expires.
            migrationBuilder.CreateIndex(
                name: "IX_UsedSignInNonces_NonceHash",
                table: "UsedSignInNonces",
                column: "NonceHash",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The two tables don't refer to each other, so they can be dropped in either order.
            migrationBuilder.DropTable(
                name: "SocialIdentities");

            migrationBuilder.DropTable(
                name: "UsedSignInNonces");
        }
    }
}

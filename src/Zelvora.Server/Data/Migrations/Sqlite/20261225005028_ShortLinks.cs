/*
 * Creates the ShortLinks table, which ties a short code to a long link along with app and social
 * preview details, and drops it on rollback. Two unique indexes let a row be found by its Code or
 * by its LongLinkHash.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class ShortLinks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The columns are all NOT NULL, so a link without an iOS bundle or a social image
            // still needs a string there, not null.
            migrationBuilder.CreateTable(
                name: "ShortLinks",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Code = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    LongLinkHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    DomainUriPrefix = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Link = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    AndroidPackageName = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    IosBundleId = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    SocialTitle = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    SocialDescription = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    SocialImageLink = table.Column<string>(type: "TEXT", maxLength: 4000, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ShortLinks", x => x.Id);
                });

            // Inserting a code that is already taken fails, so the writer must be ready to pick
            // another. SQLite compares text case-sensitively by default, so aB3 and ab3 are two
            // different codes.
            migrationBuilder.CreateIndex(
                name: "IX_ShortLinks_Code",
                table: "ShortLinks",
                column: "Code",
                unique: true);

            // A hash can be stored once, so the same hash leads to one row and one code. Indexing
            // the hash also keeps entries short, where Link may run to 4000 characters.
            migrationBuilder.CreateIndex(
                name: "IX_ShortLinks_LongLinkHash",
                table: "ShortLinks",
                column: "LongLinkHash",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Both indexes go with the table, and so do the stored codes.
            migrationBuilder.DropTable(
                name: "ShortLinks");
        }
    }
}

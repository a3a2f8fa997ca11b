/*
 * Adds one byte counter per storage owner to the PostgreSQL schema; Down drops the table and its
 * totals.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class StorageUsage : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // OwnerId has no identity annotation and no foreign key: the writer supplies it, and
            // guests use negative ids that match no user.
            migrationBuilder.CreateTable(
                name: "StorageUsages",
                columns: table => new
                {
                    OwnerId = table.Column<int>(type: "integer", nullable: false),
                    Bytes = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One row per owner, so parallel uploads meet on the same counter.
                    table.PrimaryKey("PK_StorageUsages", x => x.OwnerId);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "StorageUsages");
        }
    }
}

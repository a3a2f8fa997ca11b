/*
 * Adds a required CvVideoObject text column to JobApplications, and drops it with its contents on
 * rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Zelvora.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class JobApplicationCvVideo : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Rows already in the table take the default. SQLite refuses to add a NOT NULL column
            // to a table with rows unless a non-null default is given.
            migrationBuilder.AddColumn<string>(
                name: "CvVideoObject",
                table: "JobApplications",
                type: "TEXT",
                maxLength: 200,
                nullable: false,
                defaultValue: "");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "CvVideoObject",
                table: "JobApplications");
        }
    }
}
